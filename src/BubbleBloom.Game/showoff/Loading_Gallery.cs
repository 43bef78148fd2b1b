using System.Globalization;
using System.Numerics;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// The gallery's cells, a page of them at a time. Opening it reads only the names in the photo folder;
/// the photos themselves are read and shrunk to small copies on worker threads, a few at a time, for the
/// page on screen first and then the next one, so a page turn finds its photos ready. Pictures of the
/// pages out of view are let go, so a folder of thousands costs no more than two pages. Closing the
/// gallery lets every cell and its picture go. A file named like a photo that is not a whole picture
/// shows no cell.
/// </summary>
public sealed class Loading_Gallery : Component
{
    /// <summary>The longest side of a cell's small copy of its photo, at most: it is made as large as a cell shows it on this screen.</summary>
    public const int ThumbSide = 480;
    /// <summary>The shortest longest side of a small copy.</summary>
    public const int SmallestThumbSide = 160;
    /// <summary>Numbers up to this are walked one by one for the log; the files are what the cells come from.</summary>
    public const int LoggedNumbers = 256;
    /// <summary>Photos read at the same time: enough to fill a page quickly, few enough to leave the machine to the game.</summary>
    public const int ReadersAtOnce = 3;

    /// <summary>The cell template: its child 0's child 0 shows the photo; its root carries a <see cref="photo_Index"/>.</summary>
    public GameObject Gllery = null!;
    public GameObject Content = null!;

    /// <summary>Makes a copy of the cell template for photo N under <see cref="Content"/> (scene content).</summary>
    public Func<GameObject, int, GameObject>? CellMaker;

    /// <summary>Cells on a page.</summary>
    public int PerPage = 3;

    public float aspect;
    public float height;
    public float width;

    /// <summary>A photo's small copy: being read, or read.</summary>
    private sealed class Picture
    {
        public Task<(RasterImage Pixels, int Width, int Height)>? Reading;
        public Sprite? Sprite;
    }

    private readonly List<int> photos = new();
    private readonly Dictionary<int, Picture> pictures = new();
    private readonly List<photo_Index> cells = new();
    /// <summary>Readings running on workers, those no longer wanted included (they still hold a worker).</summary>
    private readonly List<Task> running = new();
    private int generation;
    private int page;

    /// <summary>The numbers of the photos kept, in order.</summary>
    public IReadOnlyList<int> Photos => photos;

    /// <summary>The cells of the page on screen, in photo order.</summary>
    public IReadOnlyList<photo_Index> Cells => cells;

    public int Page => page;
    public int PageCount => Math.Max(1, (photos.Count + PerPage - 1) / PerPage);

    /// <summary>Photos of the page on screen still being read.</summary>
    public int Loading => cells.Count(c => c.Picture == null);

    /// <summary>The photos whose small copies are held now (read or being read).</summary>
    public int Held => pictures.Count;

    /// <summary>Raised when a cell comes or goes (for the page layout).</summary>
    public event Action? CellsChanged;

    protected override void OnEnable() => Build();

    protected override void OnDisable() => Clear();

    protected override void OnDestroy() => Clear();

    /// <summary>Reads the folder's names and shows the first page.</summary>
    public void Build()
    {
        Clear();
        generation++;
        width = World.Screen.PixelWidth;
        height = World.Screen.PixelHeight;
        aspect = height / width;
        Log.Info("Aspect Ratio:" + aspect.ToString(CultureInfo.InvariantCulture));
        var counter = Prefs.Read(PrefKeys.Take_SS);
        if (counter < 0) return;
        List<int> present;
        try { present = PhotoFolder.Present(World.Host.DataFolder, counter); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The photos could not be read: " + e.Message);
            return;
        }
        var shown = new HashSet<int>(present);
        for (var n = 0; n <= Math.Min(counter, LoggedNumbers); n++)
        {
            Log.Info(counter.ToString(CultureInfo.InvariantCulture));
            if (!shown.Contains(n)) Log.Info("Retun");
        }
        if (World.Images == null)
        {
            if (present.Count > 0) Log.Warning("The photos cannot be shown: there is no picture reader.");
            return;
        }
        photos.AddRange(present);
        ShowPage(0);
    }

    /// <summary>Shows page <paramref name="to"/> (kept within the pages there are).</summary>
    public void ShowPage(int to)
    {
        page = Math.Clamp(to, 0, PageCount - 1);
        MakeCells();
        Fetch();
    }

    /// <summary>The photo numbers on page <paramref name="p"/>.</summary>
    private IEnumerable<int> OnPage(int p) => photos.Skip(p * PerPage).Take(PerPage);

    /// <summary>Keeps the cells of photos still on the page, lets the others go and makes the missing ones.</summary>
    private void MakeCells()
    {
        var wanted = OnPage(page).ToList();
        var kept = new List<photo_Index>();
        foreach (var cell in cells)
        {
            if (wanted.Contains(cell.index)) kept.Add(cell);
            else if (!cell.gameObject.IsDestroyed) cell.gameObject.Destroy();
        }
        cells.Clear();
        foreach (var n in wanted)
        {
            var cell = kept.Find(c => c.index == n) ?? MakeCell(n);
            if (cell == null) continue;
            cells.Add(cell);
            if (cell.Picture == null && pictures.TryGetValue(n, out var picture) && picture.Sprite != null) Show(cell, picture.Sprite);
        }
        CellsChanged?.Invoke();
    }

    /// <summary>Lets the pictures out of view go and starts reading the wanted ones, the page on screen first.</summary>
    private void Fetch()
    {
        var wanted = OnPage(page).Concat(OnPage(page + 1)).ToList();
        foreach (var n in pictures.Keys.Where(n => !wanted.Contains(n)).ToList()) Forget(n);
        running.RemoveAll(t => t.IsCompleted);
        var codec = World.Images;
        if (codec == null) return;
        var data = World.Host.DataFolder;
        var side = ThumbSideOnScreen();
        foreach (var n in wanted)
        {
            if (running.Count >= ReadersAtOnce) break;
            if (pictures.ContainsKey(n)) continue;
            var path = PhotoFolder.PathOf(data, n);
            var reading = Task.Run(() =>
            {
                var bytes = RegularFile.ReadAll(path);
                var size = codec.ReadSize(bytes) ?? throw new ImageFormatException("not a picture");
                return (codec.Decode(bytes, side), size.Width, size.Height);
            });
            pictures[n] = new Picture { Reading = reading };
            running.Add(reading);
            if (World.WaitsForWorkers) ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
            running.RemoveAll(t => t.IsCompleted);
        }
    }

    /// <summary>The pixels the longest side of a cell's photo takes on this screen: more would only be shrunk again as it is drawn.</summary>
    private int ThumbSideOnScreen()
    {
        var box = Gllery != null && Gllery.GetComponent<photo_Index>() is { } template ? MathF.Max(template.Box.X, template.Box.Y) : ThumbSide;
        var pixels = (int)MathF.Ceiling(box * World.Screen.Scale);
        return pixels > 0 ? Math.Clamp(pixels, SmallestThumbSide, ThumbSide) : ThumbSide;
    }

    protected override void Update()
    {
        if (running.Count == 0 && !pictures.Values.Any(p => p.Reading != null)) return;
        var changed = false;
        foreach (var (n, picture) in pictures.ToList())
        {
            if (picture.Reading is not { IsCompleted: true } done) continue;
            picture.Reading = null;
            if (done.IsFaulted || done.IsCanceled)
            {
                var why = done.Exception?.GetBaseException().Message ?? "cancelled";
                Log.Warning($"Photo {n} is not shown: {why}");
                pictures.Remove(n);
                photos.Remove(n);
                changed = true;
                continue;
            }
            var (pixels, w, h) = done.Result;
            picture.Sprite = new Sprite($"photo/{generation}/{n}", new PixelSprite(pixels, w, h));
            World.Assets.UseInActiveScene(picture.Sprite);
            if (cells.Find(c => c.index == n) is { } cell) Show(cell, picture.Sprite);
        }
        if (changed)
        {
            // A photo that cannot be shown leaves the list: the ones after it move up.
            page = Math.Clamp(page, 0, PageCount - 1);
            MakeCells();
        }
        if (changed || running.Any(t => t.IsCompleted)) Fetch();
    }

    private photo_Index? MakeCell(int number)
    {
        if (CellMaker == null) { Log.Error("The gallery has no cell maker."); return null; }
        var cell = CellMaker(Gllery, number);
        cell.SetParent(Content, worldPositionStays: false);
        cell.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        cell.LocalPosition = Vector3.Zero;
        cell.SetActive(true);
        var index = cell.RequireComponent<photo_Index>();
        index.index = number;
        index.Gallery = this;
        return index;
    }

    private void Show(photo_Index cell, Sprite sprite)
    {
        var photo = cell.gameObject.GetChild(0).GetChild(0).RequireComponent<Image>();
        cell.Picture = sprite;
        photo.Sprite = sprite;
        photo.gameObject.LocalScale = new Vector3(0.33f, 0.33f, 0.33f);
        Place(photo, cell);
    }

    /// <summary>
    /// The screen-shape rules for the photo. A photo the rules leave at the cell's size is fitted into it
    /// keeping its shape, so no photo is stretched; one the rules make larger than its card is shrunk by
    /// its holder to fit.
    /// </summary>
    private void Place(Image photo, photo_Index cell)
    {
        var rule = GalleryShape.For(width, height);
        var native = photo.Sprite!.Size;
        if (rule.NativeSize) photo.SetNativeSize();
        else photo.Size = Fit(native, cell.FrameSize);
        photo.gameObject.LocalScale = new Vector3(rule.Scale, rule.Scale, rule.Scale);
        var shown = photo.Size * rule.Scale;
        var fit = MathF.Min(1f, MathF.Min(cell.Box.X / shown.X, cell.Box.Y / shown.Y));
        photo.gameObject.Parent!.LocalScale = new Vector3(fit, fit, 1);
        if (rule.LocalY is { } y)
        {
            // Raised no further than the card's room above the photo, so it stays inside the card's white
            // edge: none for a photo that fills its card, nor for a wide one, whose card is wrapped round it.
            var room = shown.X > shown.Y ? 0f : MathF.Max(0f, (cell.Box.Y / fit - shown.Y) / 2f);
            Tweens.LocalMoveY(photo.gameObject, Math.Clamp(y, -room, room), 0);
        }
    }

    public static Vector2 Fit(Vector2 size, Vector2 box)
    {
        if (size.X <= 0 || size.Y <= 0) return box;
        var s = MathF.Min(box.X / size.X, box.Y / size.Y);
        return size * s;
    }

    /// <summary>Forgets a photo that was deleted, lets its picture go and fills its place on the page.</summary>
    internal void Remove(photo_Index cell)
    {
        cells.Remove(cell);
        cell.Picture = null;
        photos.Remove(cell.index);
        Forget(cell.index);
        page = Math.Clamp(page, 0, PageCount - 1);
        MakeCells();
        Fetch();
    }

    /// <summary>Lets photo <paramref name="number"/>'s picture go (one still being read is dropped when it arrives).</summary>
    private void Forget(int number)
    {
        if (!pictures.Remove(number, out var picture) || picture.Sprite == null) return;
        foreach (var cell in cells)
            if (cell.Picture == picture.Sprite) cell.Picture = null;
        World.Assets.ReleaseNow(picture.Sprite);
    }

    private void Clear()
    {
        foreach (var n in pictures.Keys.ToList()) Forget(n);
        photos.Clear();
        page = 0;
        foreach (var cell in cells)
        {
            cell.Picture = null;
            if (!cell.gameObject.IsDestroyed) cell.gameObject.Destroy();
        }
        var had = cells.Count > 0;
        cells.Clear();
        if (had) CellsChanged?.Invoke();
    }
}
