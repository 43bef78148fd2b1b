using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Sprites rasterised into shared atlas pages at the pixel density they are drawn at. A sprite's
/// picture is asked for when it is prepared (at the screen's pixels per unit: one texel a pixel at
/// scale 1) and made on the picture workers; the main thread only packs and uploads finished
/// pictures, within its budget each frame. Until its picture is there a sprite is not drawn (a
/// scene waits for its pictures before it is shown). When a sprite turns out to be drawn bigger
/// (held bigger for a moment, or much bigger at once) or much smaller (a parent's scale, a resized
/// window) it is made again, and the new picture replaces the old one when it arrives. A short pop
/// or a pulse above scale 1 stretches the picture it has instead: it is over before a new one would
/// be up.
/// </summary>
internal sealed class SpriteTextures(DebugLog log, PicturePipeline pipeline, int pageSize = 1024, IPageTextures? gpu = null) : IDisposable
{
    /// <summary>A picture drawn more than this much larger than it was made is made again at once (a quarter octave).</summary>
    public const float MaxStretch = 1.19f;

    /// <summary>
    /// A picture drawn more than this much larger for <see cref="HeldFrames"/> drawn frames in a row is
    /// held bigger (a chosen item, a frame shown enlarged), not popping, and is made again at its size.
    /// </summary>
    public const float HeldStretch = 1.04f;
    public const int HeldFrames = 30;

    /// <summary>A picture drawn at less than this part of its density is made again smaller.</summary>
    public const float MinShrink = 0.4f;
    private const int MaxSide = 4096;
    private const int MaxRedosPerFrame = 8;

    // Pages of about the window's shorter side (1024x1024 for 1080 wide, 512x512 for 540): one is made
    // within a frame's upload budget even on a software renderer, and a scene's pictures fill them more
    // tightly than larger pages (57 MB of pages for the selection screen at 540x1200 in 1024x1024 pages
    // instead of 80-96 MB in 2048x2048 ones); a picture larger than a page gets a page of its own size.
    private readonly AtlasTextures atlas = new(pageSize, 2, gpu);
    private readonly List<Sprite> wanted = new();
    private readonly List<Staged> uploading = new();

    /// <summary>Photos at least this large always go up in bands, whatever the measured rate says.</summary>
    public const long BandedPhotoBytes = 1 << 20;
    private readonly HashSet<string> failed = new();

    public int LiveTextures => atlas.LiveTextures;

    /// <summary>Whether an empty page is ready for the next new page; <see cref="MakeSpare"/> makes one.</summary>
    public bool HasSparePage => atlas.HasSpare;
    public void MakeSpare() => atlas.MakeSpare();
    /// <summary>Store only the part of each picture inside its transparent borders (the girls' layers are mostly empty canvas).</summary>
    public bool Trim { get; set; } = true;
    public long TextureBytes => atlas.TextureBytes;
    public AtlasUsage Usage => atlas.Usage;

    /// <summary>Moves pictures out of sparse pages into fewer pages while the time lasts; the pictures moved.</summary>
    public int Compact(double budgetMs) => atlas.Compact(budgetMs);
    public bool Compacting => atlas.Compacting;

    /// <summary>Keeps every picture in place until <see cref="Unhold"/> (a recorded frame is drawn again from them).</summary>
    public void Hold() => atlas.Hold();
    public void Unhold() => atlas.Unhold();

    /// <summary>Bytes of atlas space the pictures of photos (sprites from pixels) take.</summary>
    public long PhotoBytes => prepared.Where(s => s.Source is PixelSprite).Sum(BytesOf);

    /// <summary>Bytes of atlas space the pictures of every sprite prepared and not released take.</summary>
    public long PictureBytes => prepared.Sum(BytesOf);

    private Task? trimming;
    private readonly HashSet<Sprite> prepared = new(ReferenceEqualityComparer.Instance);
    public int RasterCount { get; private set; }

    /// <summary>Bytes of atlas space the sprite's picture takes (what keeping it costs).</summary>
    public static long BytesOf(Sprite sprite) =>
        sprite.HostData is Entry { Picture: { } p } ? (long)p.Region.Width * p.Region.Height * 4 : 0;

    internal sealed class Entry
    {
        public AtlasPicture? Picture;
        public float PixelsPerUnit;
        /// <summary>The largest density the sprite was drawn at this frame.</summary>
        public float Demand;
        /// <summary>Drawn frames in a row it was drawn more than <see cref="HeldStretch"/> larger than its picture.</summary>
        public int StretchedFrames;
        /// <summary>The picture being made for it, and at what density.</summary>
        public PictureJob? Pending;
        public float PendingPixelsPerUnit;
        public bool Failed;
        /// <summary>A large picture going up in bands; the sprite keeps drawing its old one until it is complete.</summary>
        public Staged? Uploading;
    }

    internal sealed record Request(Sprite Sprite, Entry Entry, float PixelsPerUnit);

    internal sealed record Staged(Request Request, AtlasUpload Upload);

    /// <summary>Whether a large picture is still going up in bands.</summary>
    public bool Uploading => uploading.Count > 0;

    public void Prepare(Sprite sprite, float pixelsPerUnit)
    {
        if (sprite.HostData is Entry) return;
        var e = new Entry();
        sprite.HostData = e;
        prepared.Add(sprite);
        Ask(sprite, e, pixelsPerUnit, soon: false);
    }

    /// <summary>Whether the sprite can be drawn (its picture is there, or it never will be).</summary>
    public static bool IsReady(Sprite sprite) => sprite.HostData is not Entry e || e.Picture != null || e.Failed;

    /// <summary>The picture being made for the sprite, if one is.</summary>
    public static PictureJob? PendingOf(Sprite sprite) => sprite.HostData is Entry e ? e.Pending : null;

    /// <summary>
    /// What the picture being made for a sprite drawn from SVG is made of (its key, its text's hash, the
    /// density, trimming and padding), to find it kept from an earlier run; null for other sprites.
    /// </summary>
    public string? KeptPictureKey(Sprite sprite)
    {
        if (sprite.Source is not Content.Art.SvgSprite svg || sprite.HostData is not Entry { Pending: not null } e) return null;
        var hash = TextHash(svg.Svg);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{sprite.Key}|{hash:X16}|{e.PendingPixelsPerUnit:R}|{Trim}|{atlas.Padding}");
    }

    /// <summary>
    /// The text's 64-bit FNV-1a hash: the same in every run (a string's own hash code is not), and it loads
    /// no cryptography library (the system's OpenSSL took 5 MB of the process for this one hash).
    /// </summary>
    internal static ulong TextHash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    /// <summary>Puts a picture made earlier (kept from the last run) in place of the one being made.</summary>
    public void PlaceReady(Sprite sprite, PictureJob ready)
    {
        if (sprite.HostData is not Entry e) return;
        Abandon(e);
        var ppu = e.PendingPixelsPerUnit;
        if (e.Pending != null) pipeline.Cancel(e.Pending);
        e.Pending = null;
        var old = e.Picture;
        e.Picture = atlas.Add(ready);
        e.PixelsPerUnit = ppu;
        if (old != null) atlas.Remove(old);
    }

    public void Release(Sprite sprite)
    {
        if (sprite.HostData is not Entry e) return;
        if (e.Pending != null) pipeline.Cancel(e.Pending);
        e.Pending = null;
        Abandon(e);
        if (e.Picture != null) atlas.Remove(e.Picture);
        e.Picture = null;
        sprite.HostData = null;
        prepared.Remove(sprite);
        if (sprite.Source is IPooledSpriteSource pooled) pooled.Forget();
    }

    /// <summary>The sprite's picture, noting the density it is drawn at now.</summary>
    public AtlasPicture? Get(Sprite sprite, float drawnPixelsPerUnit, float screenScale)
    {
        if (sprite.HostData is not Entry e)
        {
            // Drawn without having been prepared (made at run time): prepare it now.
            Prepare(sprite, screenScale);
            e = (Entry)sprite.HostData!;
        }
        if (e.Demand == 0f) wanted.Add(sprite);
        e.Demand = MathF.Max(e.Demand, drawnPixelsPerUnit);
        return e.Picture;
    }

    /// <summary>
    /// Packs and uploads a finished picture if it was made for a sprite; false when it was not. A picture
    /// whose upload would take more than a frame's budget only gets its room now and goes up in bands
    /// (<see cref="ContinueUploads"/>): then <paramref name="staged"/> is true and the job is still in use.
    /// </summary>
    public bool TryPlace(PictureJob job, double frameBudgetMs, out bool staged)
    {
        staged = false;
        if (job.Owner is not Request r) return false;
        staged = Place(r, job, frameBudgetMs);
        return true;
    }

    /// <summary>Uploads bands of the large pictures in hand, oldest first, while the time left lasts (at least one band).</summary>
    public void ContinueUploads(double budgetLeftMs)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var first = true;
        while (uploading.Count > 0 && (first || budgetLeftMs > 0))
        {
            first = false;
            var staged = uploading[0];
            if (atlas.Continue(staged.Upload, budgetLeftMs)) Show(staged);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            budgetLeftMs -= System.Diagnostics.Stopwatch.GetElapsedTime(started, now).TotalMilliseconds;
            started = now;
        }
    }

    /// <summary>A picture whose last band is up replaces the sprite's old one.</summary>
    private void Show(Staged staged)
    {
        uploading.Remove(staged);
        var (r, upload) = staged;
        var e = r.Entry;
        e.Uploading = null;
        var old = e.Picture;
        e.Picture = upload.Picture;
        e.PixelsPerUnit = r.PixelsPerUnit;
        if (old != null) atlas.Remove(old);
        RasterCount++;
        pipeline.Finish(upload.Job);
    }

    /// <summary>Gives up a picture still going up (its sprite let go or a newer picture came): its room is freed.</summary>
    private void Abandon(Entry e)
    {
        if (e.Uploading is not { } staged) return;
        e.Uploading = null;
        uploading.Remove(staged);
        atlas.Remove(staged.Upload.Picture);
        pipeline.Finish(staged.Upload.Job);
    }

    private bool ShouldBand(Sprite sprite, PictureJob job, double frameBudgetMs)
    {
        if (double.IsPositiveInfinity(frameBudgetMs)) return false;
        var bytes = (long)job.Upload.Width * job.Upload.Height * 4;
        return (sprite.Source is PixelSprite && bytes >= BandedPhotoBytes) || atlas.Rate.OverBudget(bytes, frameBudgetMs);
    }

    /// <summary>Places the picture; true when it was only staged, to go up in bands.</summary>
    private bool Place(Request r, PictureJob job, double frameBudgetMs = double.PositiveInfinity)
    {
        var e = r.Entry;
        // A picture superseded by a newer one, or of a sprite let go meanwhile, is dropped.
        if (r.Sprite.HostData != e || e.Pending != job) return false;
        e.Pending = null;
        if (job.Error != null)
        {
            if (failed.Add(r.Sprite.Key)) log.Error($"Sprite '{r.Sprite.Key}' could not be drawn: {job.Error.Message}");
            e.Failed = e.Picture == null;
            return false;
        }
        try
        {
            Abandon(e);
            if (ShouldBand(r.Sprite, job, frameBudgetMs))
            {
                var staged = new Staged(r, atlas.Begin(job));
                e.Uploading = staged;
                uploading.Add(staged);
                return true;
            }
            var old = e.Picture;
            e.Picture = atlas.Add(job);
            e.PixelsPerUnit = r.PixelsPerUnit;
            if (old != null) atlas.Remove(old);
            RasterCount++;
        }
        catch (Exception ex)
        {
            if (failed.Add(r.Sprite.Key)) log.Error($"Sprite '{r.Sprite.Key}' could not be drawn: {ex.Message}");
            e.Failed = e.Picture == null;
        }
        return false;
    }

    /// <summary>After the frame is drawn: asks again for sprites drawn far from their density.</summary>
    public void EndFrame()
    {
        var redos = 0;
        foreach (var sprite in wanted)
        {
            if (sprite.HostData is not Entry e) continue;
            var demand = e.Demand;
            e.Demand = 0f;
            if (e.Picture == null || demand <= 0f || redos >= MaxRedosPerFrame) continue;
            // A picture from pixels (a photo) has the same pixels at every density: nothing to redo.
            if (sprite.Source is PixelSprite) continue;
            var ratio = demand / e.PixelsPerUnit;
            e.StretchedFrames = ratio > HeldStretch ? Math.Min(e.StretchedFrames + 1, HeldFrames) : 0;
            if (ratio is <= MaxStretch and >= MinShrink && e.StretchedFrames < HeldFrames) continue;
            // Densities in steps of a quarter octave, so a pulsing object does not re-rasterise every frame.
            var target = Clamp(sprite, MathF.Pow(2f, MathF.Ceiling(MathF.Log2(demand) * 4f) / 4f));
            if (MathF.Abs(target - e.PixelsPerUnit) < 1e-3f) continue;
            if (e.Pending != null && MathF.Abs(target - e.PendingPixelsPerUnit) < 1e-3f) continue;
            Ask(sprite, e, target, soon: true);
            redos++;
        }
        wanted.Clear();
        // Whole pages go when a scene's art is released or a sparse page is emptied: give their memory
        // back, trimming the C heap on a worker (a page a frame may go while pages are emptied).
        if (atlas.TakeDroppedPages() > 0)
        {
            pipeline.Pool.Clear();
            if (trimming == null || trimming.IsCompleted) trimming = Task.Run(NativeHeap.Trim);
        }
    }

    private static float Clamp(Sprite sprite, float ppu)
    {
        ppu = MathF.Min(ppu, sprite.Source.MaxPixelsPerUnit);
        var size = sprite.Size;
        var longest = MathF.Max(size.X, size.Y) * ppu;
        return longest > MaxSide ? ppu * MaxSide / longest : ppu;
    }

    private void Ask(Sprite sprite, Entry e, float ppu, bool soon)
    {
        ppu = Clamp(sprite, ppu);
        if (e.Pending != null) pipeline.Cancel(e.Pending);
        var source = sprite.Source;
        Func<PixelPool, PixelBuffer> make = source is IPooledSpriteSource pooled
            ? pool => pooled.Rasterize(ppu, pool)
            : _ =>
            {
                var image = source.Rasterize(ppu);
                return new PixelBuffer(image.Width, image.Height, image.Pixels);
            };
        var request = new Request(sprite, e, ppu);
        // Sources that are not known to be safe off the main thread are made here and now.
        var job = pipeline.Submit(make, Trim, atlas.Padding, request, onWorker: source is IPooledSpriteSource, soon: soon);
        e.Pending = job;
        e.PendingPixelsPerUnit = ppu;
        if (job.Finished && !job.Cancelled)
        {
            Place(request, job);
            pipeline.Finish(job);
        }
    }

    public static float DensityOf(in DrawItem item, Matrix3x2 toPixel)
    {
        var m = item.Transform * toPixel;
        var sx = new Vector2(m.M11, m.M12).Length() * item.Size.X;
        var sy = new Vector2(m.M21, m.M22).Length() * item.Size.Y;
        var native = item.Sprite!.Size;
        return MathF.Max(native.X > 0 ? sx / native.X : 0f, native.Y > 0 ? sy / native.Y : 0f);
    }

    public void Dispose() => atlas.Dispose();
}
