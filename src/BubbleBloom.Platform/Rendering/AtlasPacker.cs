namespace BubbleBloom.Platform;

/// <summary>One texture page of an atlas. The host keeps its texture in <see cref="HostData"/>.</summary>
public sealed class AtlasPage
{
    internal readonly List<Shelf> Shelves = new();
    internal readonly List<Slot> FreeSlots = new();

    internal AtlasPage(int id, int width, int height, bool dedicated)
    {
        Id = id;
        Width = width;
        Height = height;
        Dedicated = dedicated;
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>A page made for one picture too big for a shared page.</summary>
    public bool Dedicated { get; }
    public int LiveRegions { get; internal set; }
    /// <summary>Texels the live pictures take, their padding included.</summary>
    public long LiveArea { get; internal set; }
    public object? HostData { get; set; }
    /// <summary>A page being emptied: it takes no new pictures.</summary>
    public bool Closed { get; internal set; }

    internal int ShelfBottom => Shelves.Count == 0 ? 0 : Shelves[^1].Y + Shelves[^1].Height;

    internal sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int UsedX { get; set; }
    }

    internal readonly record struct Slot(int X, int Y, int Width, int Height);
}

/// <summary>A place in an atlas page (without its padding).</summary>
public sealed record AtlasRegion(AtlasPage Page, int X, int Y, int Width, int Height)
{
    internal int FootX { get; init; }
    internal int FootY { get; init; }
    internal int FootWidth { get; init; }
    internal int FootHeight { get; init; }
    public bool Freed { get; internal set; }
}

/// <summary>
/// Packs pictures into shared pages in rows (shelves), with transparent padding around each so
/// filtering never bleeds a neighbour in. Freed places are reused; a page with nothing left in it is dropped.
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<AtlasPage> pages = new();
    private int nextId;

    public AtlasPacker(int pageSize = 2048, int padding = 2)
    {
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }
    public int Padding { get; }
    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>
    /// A place for a picture: in the first open page with room, else in a new page (none when
    /// <paramref name="newPage"/> is false: then null).
    /// </summary>
    public AtlasRegion? Allocate(int width, int height, bool newPage)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        int fw = width + 2 * Padding, fh = height + 2 * Padding;
        if (fw > PageSize || fh > PageSize)
        {
            if (!newPage) return null;
            var own = new AtlasPage(nextId++, fw, fh, dedicated: true);
            pages.Add(own);
            return Place(own, 0, 0, width, height, fw, fh);
        }
        foreach (var page in pages)
        {
            if (page.Dedicated || page.Closed) continue;
            var r = TryPlace(page, width, height, fw, fh);
            if (r != null) return r;
        }
        if (!newPage) return null;
        var fresh = new AtlasPage(nextId++, PageSize, PageSize, dedicated: false);
        pages.Add(fresh);
        return TryPlace(fresh, width, height, fw, fh)!;
    }

    public AtlasRegion Allocate(int width, int height) => Allocate(width, height, newPage: true)!;

    /// <summary>Takes no new pictures into the page (it is being emptied), or takes them again.</summary>
    public void Close(AtlasPage page) => page.Closed = true;
    public void Reopen(AtlasPage page) => page.Closed = false;

    /// <summary>Gives a place back; true when its page became empty and was dropped (the host frees its texture).</summary>
    public bool Free(AtlasRegion region)
    {
        if (region.Freed) return false;
        region.Freed = true;
        var page = region.Page;
        page.LiveRegions--;
        page.LiveArea -= (long)(region.Width + 2 * Padding) * (region.Height + 2 * Padding);
        if (page.LiveRegions > 0)
        {
            page.FreeSlots.Add(new AtlasPage.Slot(region.FootX, region.FootY, region.FootWidth, region.FootHeight));
            return false;
        }
        pages.Remove(page);
        return true;
    }

    private AtlasRegion? TryPlace(AtlasPage page, int width, int height, int fw, int fh)
    {
        // A freed place that fits, the snuggest first.
        var best = -1;
        for (var i = 0; i < page.FreeSlots.Count; i++)
        {
            var s = page.FreeSlots[i];
            if (s.Width < fw || s.Height < fh) continue;
            if (best < 0 || s.Width * s.Height < page.FreeSlots[best].Width * page.FreeSlots[best].Height) best = i;
        }
        if (best >= 0)
        {
            var s = page.FreeSlots[best];
            page.FreeSlots.RemoveAt(best);
            return Place(page, s.X, s.Y, width, height, s.Width, s.Height);
        }

        // The lowest shelf that is tall enough without wasting much, else a new shelf.
        AtlasPage.Shelf? shelf = null;
        foreach (var sh in page.Shelves)
            if (sh.Height >= fh && sh.Height <= fh * 3 / 2 + 8 && page.Width - sh.UsedX >= fw) { shelf = sh; break; }
        if (shelf == null)
        {
            if (page.Height - page.ShelfBottom < fh) return null;
            shelf = new AtlasPage.Shelf(page.ShelfBottom, fh);
            page.Shelves.Add(shelf);
        }
        var x = shelf.UsedX;
        shelf.UsedX += fw;
        return Place(page, x, shelf.Y, width, height, fw, shelf.Height);
    }

    private AtlasRegion Place(AtlasPage page, int footX, int footY, int width, int height, int footW, int footH)
    {
        page.LiveRegions++;
        page.LiveArea += (long)(width + 2 * Padding) * (height + 2 * Padding);
        return new AtlasRegion(page, footX + Padding, footY + Padding, width, height)
        {
            FootX = footX, FootY = footY, FootWidth = footW, FootHeight = footH,
        };
    }
}
