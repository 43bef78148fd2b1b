using System.Globalization;
using System.Numerics;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// The gallery's cells, one per kept photo: built each time the gallery opens, from the photo files
/// present, each photo read and shrunk to a small copy on a worker thread and shown in number order as
/// it arrives. Closing the gallery lets every cell and its picture go. A file named like a photo that
/// is not a whole picture shows no cell.
/// </summary>
public sealed class Loading_Gallery : Component
{
    /// <summary>The longest side of a cell's small copy of its photo.</summary>
    public const int ThumbSide = 480;
    /// <summary>Numbers up to this are walked one by one for the log; the files are what the cells come from.</summary>
    public const int LoggedNumbers = 256;

    /// <summary>The cell template: its child 0's child 0 shows the photo; its root carries a <see cref="photo_Index"/>.</summary>
    public GameObject Gllery = null!;
    public GameObject Content = null!;

    /// <summary>Makes a copy of the cell template for photo N under <see cref="Content"/> (scene content).</summary>
    public Func<GameObject, int, GameObject>? CellMaker;

    public float aspect;
    public float height;
    public float width;

    private sealed record Pending(int Number, Task<(RasterImage Pixels, int Width, int Height)> Decode);

    private readonly List<Pending> pending = new();
    private readonly List<photo_Index> cells = new();
    private int generation;

    /// <summary>The cells shown now, in photo order.</summary>
    public IReadOnlyList<photo_Index> Cells => cells;

    /// <summary>Photos still being read.</summary>
    public int Loading => pending.Count;

    /// <summary>Raised when a cell comes or goes (for the page layout).</summary>
    public event Action? CellsChanged;

    protected override void OnEnable() => Build();

    protected override void OnDisable() => Clear();

    protected override void OnDestroy() => Clear();

    /// <summary>Reads the folder and starts the cells' photos.</summary>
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
        var data = World.Host.DataFolder;
        List<int> present;
        try { present = PhotoFolder.Present(data, counter); }
        catch (Exception e)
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
        var codec = World.Images;
        if (codec == null)
        {
            if (present.Count > 0) Log.Warning("The photos cannot be shown: there is no picture reader.");
            return;
        }
        foreach (var n in present)
        {
            var path = PhotoFolder.PathOf(data, n);
            pending.Add(new Pending(n, Task.Run(() =>
            {
                var bytes = File.ReadAllBytes(path);
                var size = codec.ReadSize(bytes) ?? throw new ImageFormatException("not a picture");
                return (codec.Decode(bytes, ThumbSide), size.Width, size.Height);
            })));
        }
    }

    protected override void Update()
    {
        // In number order: a cell waits for the photos before it.
        while (pending.Count > 0 && (pending[0].Decode.IsCompleted || WaitFor(pending[0].Decode)))
        {
            var p = pending[0];
            pending.RemoveAt(0);
            if (p.Decode.IsFaulted || p.Decode.IsCanceled)
            {
                var why = p.Decode.Exception?.GetBaseException().Message ?? "cancelled";
                Log.Warning($"Photo {p.Number} is not shown: {why}");
                continue;
            }
            var (pixels, w, h) = p.Decode.Result;
            AddCell(p.Number, pixels, w, h);
        }
    }

    private bool WaitFor(Task task)
    {
        if (!World.WaitsForWorkers) return false;
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return true;
    }

    private void AddCell(int number, RasterImage pixels, int photoWidth, int photoHeight)
    {
        if (CellMaker == null) { Log.Error("The gallery has no cell maker."); return; }
        var cell = CellMaker(Gllery, number);
        cell.SetParent(Content, worldPositionStays: false);
        cell.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        cell.LocalPosition = Vector3.Zero;
        cell.SetActive(true);
        var index = cell.RequireComponent<photo_Index>();
        index.index = number;
        index.Gallery = this;
        var photo = cell.GetChild(0).GetChild(0).RequireComponent<Image>();
        var sprite = new Sprite($"photo/{generation}/{number}", new PixelSprite(pixels, photoWidth, photoHeight));
        World.Assets.UseInActiveScene(sprite);
        index.Picture = sprite;
        photo.Sprite = sprite;
        photo.gameObject.LocalScale = new Vector3(0.33f, 0.33f, 0.33f);
        Place(photo, index);
        cells.Add(index);
        CellsChanged?.Invoke();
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
        if (rule.LocalY is { } y) Tweens.LocalMoveY(photo.gameObject, y, 0);
        var shown = photo.Size * rule.Scale;
        var fit = MathF.Min(1f, MathF.Min(cell.Box.X / shown.X, cell.Box.Y / shown.Y));
        photo.gameObject.Parent!.LocalScale = new Vector3(fit, fit, 1);
    }

    public static Vector2 Fit(Vector2 size, Vector2 box)
    {
        if (size.X <= 0 || size.Y <= 0) return box;
        var s = MathF.Min(box.X / size.X, box.Y / size.Y);
        return size * s;
    }

    /// <summary>Forgets a cell that was deleted and lets its picture go.</summary>
    internal void Remove(photo_Index cell)
    {
        cells.Remove(cell);
        if (cell.Picture != null) World.Assets.ReleaseNow(cell.Picture);
        cell.Picture = null;
        CellsChanged?.Invoke();
    }

    private void Clear()
    {
        pending.Clear();
        foreach (var cell in cells)
        {
            if (cell.Picture != null) World.Assets.ReleaseNow(cell.Picture);
            cell.Picture = null;
            if (!cell.gameObject.IsDestroyed) cell.gameObject.Destroy();
        }
        var had = cells.Count > 0;
        cells.Clear();
        if (had) CellsChanged?.Invoke();
    }
}
