using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// A picture placed in an atlas page, ready to draw: its texture and texture coordinates, and the part
/// of the whole picture it keeps when its transparent borders were trimmed off.
/// </summary>
internal sealed class AtlasPicture(AtlasRegion region, uint textureId, TrimArea trim)
{
    public AtlasRegion Region { get; } = region;
    public uint TextureId { get; } = textureId;
    public TrimArea Trim { get; } = trim;
    public bool Trimmed => Trim != TrimArea.Whole;
    public float U0 => Region.X / (float)Region.Page.Width;
    public float V0 => Region.Y / (float)Region.Page.Height;
    public float U1 => (Region.X + Region.Width) / (float)Region.Page.Width;
    public float V1 => (Region.Y + Region.Height) / (float)Region.Page.Height;
}

/// <summary>A large picture going up into its room in a page a band of rows at a time, not drawn until complete.</summary>
internal sealed class AtlasUpload(PictureJob job, AtlasPicture picture, BandedUpload bands)
{
    public PictureJob Job { get; } = job;
    public AtlasPicture Picture { get; } = picture;
    public BandedUpload Bands { get; } = bands;
}

/// <summary>
/// GPU pages for an <see cref="AtlasPacker"/>: a texture is made for a new page and freed with its last picture.
/// Pictures are uploaded straight from premultiplied pixels, with their transparent padding; asked to,
/// only the part inside their transparent borders is stored.
/// One empty page texture is kept spare: making a page's texture costs about 1 ms a megabyte on a software
/// renderer (4 ms for 1024x1024, 13–16 ms for 2048x2048), so a new page takes the spare at once and the
/// next spare is made in a quiet frame (<see cref="MakeSpare"/>); a page freed with its last picture
/// becomes the spare when there is none.
/// </summary>
internal sealed unsafe class AtlasTextures(int pageSize, int padding)
{
    private readonly AtlasPacker packer = new(pageSize, padding);
    private uint spare;

    public int LiveTextures => packer.Pages.Count + (spare != 0 ? 1 : 0);

    /// <summary>Bytes of GPU memory the pages and the spare take (four bytes a texel).</summary>
    public long TextureBytes => packer.Pages.Sum(p => (long)p.Width * p.Height * 4) + (spare != 0 ? (long)pageSize * pageSize * 4 : 0);

    /// <summary>Whether an empty page texture is ready for the next new page.</summary>
    public bool HasSpare => spare != 0;

    /// <summary>Makes the spare page texture now, if there is none (the cost of a whole page's texture).</summary>
    public void MakeSpare()
    {
        if (spare == 0) spare = NewTexture(pageSize, pageSize);
    }

    public int Padding => packer.Padding;

    public AtlasPicture Add(RasterImage image, bool trim = false)
    {
        var kept = trim ? AlphaTrim.KeptArea(image) : new PixelArea(0, 0, image.Width, image.Height);
        var region = packer.Allocate(kept.Width, kept.Height);
        var id = PageTexture(region.Page);
        Upload(id, region, image, kept);
        return new AtlasPicture(region, id, AreaOf(kept, image.Width, image.Height));
    }

    /// <summary>A picture made ready off the main thread: its padded pixels go up as they stand.</summary>
    public AtlasPicture Add(PictureJob job)
    {
        if (job.Padding != packer.Padding) throw new ArgumentException("The picture was padded for another atlas.", nameof(job));
        var kept = job.Kept;
        var region = packer.Allocate(kept.Width, kept.Height);
        var id = PageTexture(region.Page);
        var p = packer.Padding;
        var upload = job.Upload;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        fixed (byte* data = upload.Data)
            Rlgl.UpdateTexture(id, region.X - p, region.Y - p, upload.Width, upload.Height, PixelFormat.UncompressedR8G8B8A8, data);
        Rate.Observe((long)upload.Width * upload.Height * 4, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return new AtlasPicture(region, id, AreaOf(kept, job.FullWidth, job.FullHeight));
    }

    /// <summary>What an upload costs here, learnt from the uploads made.</summary>
    public UploadRate Rate { get; } = new();

    /// <summary>
    /// Starts placing a large picture that goes up a band of rows a frame (<see cref="Continue"/>): its room
    /// in a page is taken now (a picture larger than a page gets a new texture of its own), and nothing
    /// draws from that room until the upload is complete and the caller shows the picture.
    /// </summary>
    public AtlasUpload Begin(PictureJob job)
    {
        if (job.Padding != packer.Padding) throw new ArgumentException("The picture was padded for another atlas.", nameof(job));
        var kept = job.Kept;
        var region = packer.Allocate(kept.Width, kept.Height);
        var id = PageTexture(region.Page);
        var picture = new AtlasPicture(region, id, AreaOf(kept, job.FullWidth, job.FullHeight));
        return new AtlasUpload(job, picture, new BandedUpload(job.Upload.Width, job.Upload.Height));
    }

    /// <summary>Uploads the next band of rows the time left pays for; true once the whole picture is up.</summary>
    public bool Continue(AtlasUpload upload, double budgetLeftMs)
    {
        var bands = upload.Bands;
        var (row, rows) = bands.NextBand(budgetLeftMs, Rate);
        if (rows > 0)
        {
            var region = upload.Picture.Region;
            var p = packer.Padding;
            var pixels = upload.Job.Upload;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            fixed (byte* data = &pixels.Data[row * bands.RowBytes])
                Rlgl.UpdateTexture(upload.Picture.TextureId, region.X - p, region.Y - p + row, pixels.Width, rows, PixelFormat.UncompressedR8G8B8A8, data);
            bands.Done(rows, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, Rate);
        }
        return bands.Complete;
    }

    private static TrimArea AreaOf(PixelArea kept, int fullWidth, int fullHeight) =>
        kept == new PixelArea(0, 0, fullWidth, fullHeight) ? TrimArea.Whole : TrimArea.Of(kept, fullWidth, fullHeight);

    private uint PageTexture(AtlasPage page)
    {
        if (page.HostData is uint id) return id;
        // What the spare held before is never sampled: every picture is uploaded with its padding.
        if (spare != 0 && page.Width == pageSize && page.Height == pageSize) (id, spare) = (spare, 0);
        else id = NewTexture(page.Width, page.Height);
        page.HostData = id;
        return id;
    }

    private static uint NewTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return id;
    }

    /// <summary>Pages freed with their last picture since the count was last taken (one may live on as the spare).</summary>
    public int TakeDroppedPages()
    {
        var n = droppedPages;
        droppedPages = 0;
        return n;
    }

    private int droppedPages;

    public void Remove(AtlasPicture picture)
    {
        if (packer.Free(picture.Region) && picture.Region.Page.HostData is uint id)
        {
            var page = picture.Region.Page;
            if (spare == 0 && page.Width == pageSize && page.Height == pageSize) spare = id;
            else Rlgl.UnloadTexture(id);
            page.HostData = null;
            droppedPages++;
        }
    }

    private void Upload(uint id, AtlasRegion region, RasterImage image, PixelArea kept)
    {
        var p = packer.Padding;
        int x0 = Math.Max(0, region.X - p), y0 = Math.Max(0, region.Y - p);
        int x1 = Math.Min(region.Page.Width, region.X + region.Width + p), y1 = Math.Min(region.Page.Height, region.Y + region.Height + p);
        int w = x1 - x0, h = y1 - y0;
        var buffer = new byte[w * h * 4];
        var rowBytes = kept.Width * 4;
        for (var y = 0; y < kept.Height; y++)
            Buffer.BlockCopy(image.Pixels, ((kept.Y + y) * image.Width + kept.X) * 4, buffer, ((y + region.Y - y0) * w + (region.X - x0)) * 4, rowBytes);
        fixed (byte* data = buffer) Rlgl.UpdateTexture(id, x0, y0, w, h, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void Dispose()
    {
        foreach (var page in packer.Pages)
            if (page.HostData is uint id) { Rlgl.UnloadTexture(id); page.HostData = null; }
        if (spare != 0) Rlgl.UnloadTexture(spare);
        spare = 0;
    }
}
