using System.Runtime.InteropServices;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>The textures atlas pages live in: made, written, copied between on the GPU, and freed.</summary>
internal interface IPageTextures
{
    uint Make(int width, int height);
    void Write(uint texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>Whether <see cref="Copy"/> is there (a page's pictures can move without their pixels).</summary>
    bool CanCopy { get; }
    void Copy(uint from, int fromX, int fromY, uint to, int toX, int toY, int width, int height);
    void Free(uint texture);
}

/// <summary>
/// Page textures in GL through Raylib; copies between them go through <c>glCopyImageSubData</c>, texel
/// for texel on the GPU side (where the driver has it), without a round trip through the pixels.
/// </summary>
internal sealed unsafe class GlPageTextures : IPageTextures
{
    private const int GlTexture2D = 0x0DE1, GlVersion = 0x1F02;
    private delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void> copyImage;
    private bool looked;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern byte* GetString(int name);

    /// <summary>Core from GL 4.3 (Mesa's software renderer has it); asked of the window's context the first time.</summary>
    public bool CanCopy
    {
        get
        {
            if (looked) return copyImage != null;
            looked = true;
            try
            {
                var version = Marshal.PtrToStringAnsi((IntPtr)GetString(GlVersion)) ?? "";
                var parts = version.Split(' ')[0].Split('.');
                if (parts.Length >= 2 && int.TryParse(parts[0], out var major) && int.TryParse(parts[1], out var minor) && (major, minor).CompareTo((4, 3)) >= 0)
                    copyImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void>)GetProcAddress("glCopyImageSubData");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                copyImage = null;
            }
            return copyImage != null;
        }
    }

    public uint Make(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return id;
    }

    public void Write(uint texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* data = rgba) Rlgl.UpdateTexture(texture, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void Copy(uint from, int fromX, int fromY, uint to, int toX, int toY, int width, int height) =>
        copyImage(from, GlTexture2D, 0, fromX, fromY, 0, to, GlTexture2D, 0, toX, toY, 0, width, height, 1);

    public void Free(uint texture) => Rlgl.UnloadTexture(texture);
}
