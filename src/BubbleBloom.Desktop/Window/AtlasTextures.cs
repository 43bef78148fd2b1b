using BubbleBloom.Platform;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// A picture placed in an atlas page, ready to draw: its texture and texture coordinates, and the part
/// of the whole picture it keeps when its transparent borders were trimmed off. Its place can change
/// when its page is compacted: drawing reads the page and coordinates afresh every time.
/// </summary>
internal sealed class AtlasPicture(AtlasRegion region, uint textureId, TrimArea trim)
{
    public AtlasRegion Region { get; private set; } = region;
    public uint TextureId { get; private set; } = textureId;
    public TrimArea Trim { get; } = trim;
    /// <summary>False while its rows are still going up in bands: it is neither drawn nor moved until then.</summary>
    public bool Complete { get; internal set; } = true;
    public bool Trimmed => Trim != TrimArea.Whole;
    public float U0 => Region.X / (float)Region.Page.Width;
    public float V0 => Region.Y / (float)Region.Page.Height;
    public float U1 => (Region.X + Region.Width) / (float)Region.Page.Width;
    public float V1 => (Region.Y + Region.Height) / (float)Region.Page.Height;

    internal void MoveTo(AtlasRegion region, uint textureId)
    {
        Region = region;
        TextureId = textureId;
    }
}

/// <summary>What an atlas's textures hold, in bytes.</summary>
internal readonly record struct AtlasUsage(int SharedPages, long SharedBytes, long LiveBytes, int OwnPages, long OwnBytes, long SpareBytes, long Moved)
{
    public long FreeBytes => SharedBytes - LiveBytes;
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
/// When scenes come and go, pages are left holding a few pictures each: <see cref="Compact"/> moves the
/// pictures of sparse pages into fewer pages, copying texels on the GPU a few pictures a frame, and the
/// emptied pages are freed.
/// </summary>
internal sealed class AtlasTextures(int pageSize, int padding, IPageTextures? gpu = null)
{
    /// <summary>A shared page whose live pictures take less than this share of it is worth emptying.</summary>
    public const double SparseShare = 0.5;

    /// <summary>The share of a page that pictures packed afresh are counted on filling, to judge a compaction worth it.</summary>
    public const double PackedShare = 0.7;

    private readonly IPageTextures textures = gpu ?? new GlPageTextures();
    private readonly AtlasPacker packer = new(pageSize, padding);
    private readonly List<AtlasPicture> moves = new();
    private int nextMove;
    private bool movesMayGrow;
    private uint spare;
    /// <summary>Allocations and frees so far; a compaction that found nothing to gain is not looked for again until it changes.</summary>
    private long changes, changesWhenLastPlanned = -1;

    /// <summary>The texture and live pictures of a page.</summary>
    private sealed class PageTexture(uint id)
    {
        public uint Id { get; } = id;
        public readonly HashSet<AtlasPicture> Pictures = new(ReferenceEqualityComparer.Instance);
    }

    public int LiveTextures => packer.Pages.Count + (spare != 0 ? 1 : 0);
    public int PageSize => pageSize;

    /// <summary>Bytes of GPU memory the pages and the spare take (four bytes a texel).</summary>
    public long TextureBytes => packer.Pages.Sum(p => (long)p.Width * p.Height * 4) + (spare != 0 ? (long)pageSize * pageSize * 4 : 0);

    /// <summary>What the pages hold: shared pages and their live pictures, pages of one large picture, the spare.</summary>
    public AtlasUsage Usage
    {
        get
        {
            int shared = 0, own = 0;
            long sharedBytes = 0, liveBytes = 0, ownBytes = 0;
            foreach (var p in packer.Pages)
            {
                var bytes = (long)p.Width * p.Height * 4;
                if (p.Dedicated) { own++; ownBytes += bytes; continue; }
                shared++;
                sharedBytes += bytes;
                liveBytes += p.LiveArea * 4;
            }
            return new AtlasUsage(shared, sharedBytes, liveBytes, own, ownBytes, spare != 0 ? (long)pageSize * pageSize * 4 : 0, Moved);
        }
    }

    /// <summary>The pages, for looking at what they hold.</summary>
    internal IReadOnlyList<AtlasPage> Pages => packer.Pages;

    /// <summary>Whether an empty page texture is ready for the next new page.</summary>
    public bool HasSpare => spare != 0;

    /// <summary>Makes the spare page texture now, if there is none (the cost of a whole page's texture).</summary>
    public void MakeSpare()
    {
        if (spare == 0) spare = textures.Make(pageSize, pageSize);
    }

    public int Padding => packer.Padding;

    public AtlasPicture Add(RasterImage image, bool trim = false)
    {
        var kept = trim ? AlphaTrim.KeptArea(image) : new PixelArea(0, 0, image.Width, image.Height);
        var region = Allocate(kept.Width, kept.Height);
        var picture = Hold(region, AreaOf(kept, image.Width, image.Height));
        Upload(picture.TextureId, region, image, kept);
        return picture;
    }

    /// <summary>A picture made ready off the main thread: its padded pixels go up as they stand.</summary>
    public AtlasPicture Add(PictureJob job)
    {
        if (job.Padding != packer.Padding) throw new ArgumentException("The picture was padded for another atlas.", nameof(job));
        var kept = job.Kept;
        var region = Allocate(kept.Width, kept.Height);
        var picture = Hold(region, AreaOf(kept, job.FullWidth, job.FullHeight));
        var p = packer.Padding;
        var upload = job.Upload;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        textures.Write(picture.TextureId, region.X - p, region.Y - p, upload.Width, upload.Height, upload.Data.AsSpan(0, upload.Width * upload.Height * 4));
        Rate.Observe((long)upload.Width * upload.Height * 4, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return picture;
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
        var region = Allocate(kept.Width, kept.Height);
        var picture = Hold(region, AreaOf(kept, job.FullWidth, job.FullHeight));
        picture.Complete = false;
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
            textures.Write(upload.Picture.TextureId, region.X - p, region.Y - p + row, pixels.Width, rows,
                pixels.Data.AsSpan((int)(row * bands.RowBytes), (int)(rows * bands.RowBytes)));
            bands.Done(rows, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, Rate);
        }
        if (bands.Complete) upload.Picture.Complete = true;
        return bands.Complete;
    }

    private static TrimArea AreaOf(PixelArea kept, int fullWidth, int fullHeight) =>
        kept == new PixelArea(0, 0, fullWidth, fullHeight) ? TrimArea.Whole : TrimArea.Of(kept, fullWidth, fullHeight);

    private AtlasRegion Allocate(int width, int height)
    {
        changes++;
        return packer.Allocate(width, height);
    }

    private AtlasPicture Hold(AtlasRegion region, TrimArea trim)
    {
        var page = PageOf(region.Page);
        var picture = new AtlasPicture(region, page.Id, trim);
        page.Pictures.Add(picture);
        return picture;
    }

    private PageTexture PageOf(AtlasPage page)
    {
        if (page.HostData is PageTexture known) return known;
        uint id;
        // What the spare held before is never sampled: every picture is uploaded with its padding.
        if (spare != 0 && page.Width == pageSize && page.Height == pageSize) (id, spare) = (spare, 0);
        else id = textures.Make(page.Width, page.Height);
        var made = new PageTexture(id);
        page.HostData = made;
        return made;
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
        var region = picture.Region;
        if (region.Page.HostData is PageTexture held) held.Pictures.Remove(picture);
        Free(region);
    }

    private int holds;
    private readonly List<AtlasRegion> heldFrees = new();

    /// <summary>
    /// Keeps every picture where it is until as many <see cref="Unhold"/>s: nothing moves, and places given back
    /// meanwhile are freed only then, so nothing new is drawn over them (a frame recorded now is drawn again later).
    /// </summary>
    public void Hold() => holds++;

    public void Unhold()
    {
        if (holds == 0 || --holds > 0) return;
        foreach (var region in heldFrees) Free(region);
        heldFrees.Clear();
    }

    /// <summary>Gives a place back; a page left empty is dropped, its texture kept as the spare or freed.</summary>
    private void Free(AtlasRegion region)
    {
        if (holds > 0)
        {
            heldFrees.Add(region);
            return;
        }
        changes++;
        if (!packer.Free(region) || region.Page.HostData is not PageTexture page) return;
        if (spare == 0 && region.Page.Width == pageSize && region.Page.Height == pageSize) spare = page.Id;
        else textures.Free(page.Id);
        region.Page.HostData = null;
        droppedPages++;
    }

    /// <summary>What a copy between pages costs here, learnt from the copies made.</summary>
    public UploadRate CopyRate { get; } = new();

    /// <summary>Pictures moved out of sparse pages so far.</summary>
    public long Moved { get; private set; }

    /// <summary>Whether pictures of sparse pages are being moved into fewer pages.</summary>
    public bool Compacting => nextMove < moves.Count;

    /// <summary>
    /// Moves pictures out of sparse pages while the time lasts: each goes to a place
    /// in another page, its texels copied on the GPU, and is drawn from there from the next draw on; a page
    /// left empty is freed. Pages being emptied take no new pictures. Only pages worth it are emptied: when
    /// their pictures fit in fewer pages, or the sparsest page's pictures fit in the room of the others.
    /// Returns the pictures moved.
    /// </summary>
    public int Compact(double budgetMs)
    {
        if (holds > 0 || !Compacting && !Plan()) return 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var moved = 0;
        while (nextMove < moves.Count && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs)
        {
            var picture = moves[nextMove++];
            var from = picture.Region;
            // Given back meanwhile, or its page is no longer being emptied.
            if (from.Freed || !from.Page.Closed || !picture.Complete) continue;
            var p = packer.Padding;
            var bytes = (long)(from.Width + 2 * p) * (from.Height + 2 * p) * 4;
            // A large picture whose copy would overrun what is left goes first in the next frame.
            if (moved > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds + CopyRate.EstimateMs(bytes) > budgetMs)
            {
                nextMove--;
                break;
            }
            var to = packer.Allocate(from.Width, from.Height, newPage: false);
            if (to == null && movesMayGrow)
            {
                // A fresh page without a spare costs a whole texture's making: in a frame of its own.
                if (spare == 0 && moved > 0)
                {
                    nextMove--;
                    break;
                }
                to = packer.Allocate(from.Width, from.Height, newPage: true);
            }
            if (to == null)
            {
                EndCompaction();
                break;
            }
            changes++;
            var page = PageOf(to.Page);
            var copyStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            textures.Copy(picture.TextureId, from.X - p, from.Y - p, page.Id, to.X - p, to.Y - p, from.Width + 2 * p, from.Height + 2 * p);
            CopyRate.Observe(bytes, System.Diagnostics.Stopwatch.GetElapsedTime(copyStarted).TotalMilliseconds);
            picture.MoveTo(to, page.Id);
            page.Pictures.Add(picture);
            if (from.Page.HostData is PageTexture old) old.Pictures.Remove(picture);
            Free(from);
            moved++;
            Moved++;
        }
        if (nextMove >= moves.Count) EndCompaction();
        return moved;
    }

    /// <summary>Picks the pages to empty and the pictures to move, tallest first (they pack best so).</summary>
    private bool Plan()
    {
        if (!textures.CanCopy || changes == changesWhenLastPlanned) return false;
        changesWhenLastPlanned = changes;
        var area = (double)pageSize * pageSize;
        var sparse = packer.Pages
            .Where(p => !p.Dedicated && p.LiveArea < area * SparseShare && p.HostData is PageTexture t && t.Pictures.All(x => x.Complete))
            .OrderBy(p => p.LiveArea).ToList();
        if (sparse.Count == 0) return false;
        var needed = (int)Math.Ceiling(sparse.Sum(p => p.LiveArea) / (area * PackedShare));
        // Into fresh pages only when that makes fewer pages; else only the sparsest, into the others' room.
        movesMayGrow = needed < sparse.Count;
        if (!movesMayGrow) sparse.RemoveRange(1, sparse.Count - 1);
        moves.Clear();
        nextMove = 0;
        foreach (var page in sparse)
        {
            packer.Close(page);
            moves.AddRange(((PageTexture)page.HostData!).Pictures);
        }
        moves.Sort((a, b) => b.Region.Height != a.Region.Height ? b.Region.Height.CompareTo(a.Region.Height) : b.Region.Width.CompareTo(a.Region.Width));
        return moves.Count > 0;
    }

    /// <summary>Pages not emptied after all take pictures again.</summary>
    private void EndCompaction()
    {
        foreach (var page in packer.Pages) packer.Reopen(page);
        moves.Clear();
        nextMove = 0;
        changesWhenLastPlanned = changes;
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
        textures.Write(id, x0, y0, w, h, buffer);
    }

    public void Dispose()
    {
        foreach (var page in packer.Pages)
            if (page.HostData is PageTexture t) { textures.Free(t.Id); page.HostData = null; }
        if (spare != 0) textures.Free(spare);
        spare = 0;
        moves.Clear();
        nextMove = 0;
    }
}
