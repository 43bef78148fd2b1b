using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>A picture placed in an atlas page, ready to draw: its texture and texture coordinates.</summary>
internal sealed class AtlasPicture(AtlasRegion region, uint textureId)
{
    public AtlasRegion Region { get; } = region;
    public uint TextureId { get; } = textureId;
    public float U0 => Region.X / (float)Region.Page.Width;
    public float V0 => Region.Y / (float)Region.Page.Height;
    public float U1 => (Region.X + Region.Width) / (float)Region.Page.Width;
    public float V1 => (Region.Y + Region.Height) / (float)Region.Page.Height;
}

/// <summary>
/// GPU pages for an <see cref="AtlasPacker"/>: a texture is made for a new page and freed with its last picture.
/// Pictures are uploaded straight from premultiplied pixels, with their transparent padding.
/// </summary>
internal sealed unsafe class AtlasTextures(int pageSize, int padding)
{
    private readonly AtlasPacker packer = new(pageSize, padding);

    public int LiveTextures => packer.Pages.Count;

    public AtlasPicture Add(RasterImage image)
    {
        var region = packer.Allocate(image.Width, image.Height);
        var page = region.Page;
        if (page.HostData is not uint id)
        {
            id = Rlgl.LoadTexture(null, page.Width, page.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new Texture2D { Id = id, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            page.HostData = id;
        }
        Upload(id, region, image);
        return new AtlasPicture(region, id);
    }

    public void Remove(AtlasPicture picture)
    {
        if (packer.Free(picture.Region) && picture.Region.Page.HostData is uint id)
        {
            Rlgl.UnloadTexture(id);
            picture.Region.Page.HostData = null;
        }
    }

    private void Upload(uint id, AtlasRegion region, RasterImage image)
    {
        var p = packer.Padding;
        int x0 = Math.Max(0, region.X - p), y0 = Math.Max(0, region.Y - p);
        int x1 = Math.Min(region.Page.Width, region.X + region.Width + p), y1 = Math.Min(region.Page.Height, region.Y + region.Height + p);
        int w = x1 - x0, h = y1 - y0;
        var buffer = new byte[w * h * 4];
        var rowBytes = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Pixels, y * rowBytes, buffer, ((y + region.Y - y0) * w + (region.X - x0)) * 4, rowBytes);
        fixed (byte* data = buffer) Rlgl.UpdateTexture(id, x0, y0, w, h, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void Dispose()
    {
        foreach (var page in packer.Pages)
            if (page.HostData is uint id) { Rlgl.UnloadTexture(id); page.HostData = null; }
    }
}
