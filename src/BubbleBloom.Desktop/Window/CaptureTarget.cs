using System.Runtime.InteropServices;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// A frame to be photographed, drawn into a render target of its own (with a depth and stencil buffer
/// where the window has one, for the masks) as well as onto the window, by the same commands into a buffer of the same
/// layout, rasterised the same way (<see cref="Begin"/>), so the photo keeps the pixels the player sees. Its rows are read back later, a band at a time:
/// once the frame has been shown, a software renderer has finished it and a band is a copy, where reading
/// in the frame itself waits for the whole frame to be rasterised (and so would drawing the target onto
/// the window). The target stays as drawn whatever the window does meanwhile.
/// </summary>
/// <remarks>
/// Making its buffers costs several milliseconds each at a large window (the memory is cleared as it is
/// given), so a target is made ahead, a part a frame (<see cref="MakeNext"/>), while a photo counts down.
/// </remarks>
internal sealed unsafe partial class CaptureTarget : IKeptFrame
{
    private const int GlPackAlignment = 0x0D05, GlRgb = 0x1907, GlUnsignedByte = 0x1401;
    private const int GlRenderbuffer = 0x8D41, GlDepth24Stencil8 = 0x88F0, GlReadFramebuffer = 0x8CA8;
    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlNearest = 0x2600, GlClampToEdge = 0x812F;
    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStore(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProc(byte* name);

    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> renderbufferStorage;
    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static delegate* unmanaged<int, int, int, void> texParameteri;

    private readonly bool stencil;
    private uint colour, depth, framebuffer;
    private bool disposed;

    /// <summary>A target of this size, nothing of it made yet.</summary>
    public CaptureTarget(int width, int height, bool stencil)
    {
        Width = width;
        Height = height;
        this.stencil = stencil;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>All its parts are made and its first read is done: it can be drawn into.</summary>
    public bool Ready => framebuffer != 0 && readOnce;

    private bool readOnce;

    /// <summary>Whether it has a stencil for the masks.</summary>
    public bool HasStencil => stencil;

    /// <summary>Why it could not be made, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Makes its next part: the colour buffer, then the depth and stencil buffer, then the framebuffer that
    /// joins them, then a first read of one row (the library builds its read's converter the first time,
    /// 15 ms under load). True once it is ready; false while parts remain or when it failed (<see cref="Failure"/>).
    /// </summary>
    public bool MakeNext()
    {
        if (Ready || Failure != null || disposed) return Ready;
        try
        {
            Load();
            if (colour == 0) { colour = Colour(Width, Height); return false; }
            if (framebuffer != 0)
            {
                ReadRows(0, 1, new byte[Width * 3]);
                readOnce = true;
                return true;
            }
            if (stencil && depth == 0) { depth = DepthStencil(Width, Height); return false; }
            var fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) { Fail("no framebuffer"); return false; }
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depth != 0)
            {
                Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
                Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
            }
            framebuffer = fbo;
            if (!Rlgl.FramebufferComplete(fbo)) { Fail("the framebuffer is incomplete"); return false; }
            // Bound once with nothing drawn, so the capture frame finds its calls ready to run.
            Begin();
            End();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Fail(e.Message);
            return false;
        }
    }

    /// <summary>Makes every part left now; false when it failed.</summary>
    public bool MakeAll()
    {
        while (!Ready && Failure == null && !disposed) MakeNext();
        return Ready;
    }

    private void Fail(string why)
    {
        Failure = why;
        Free();
    }

    /// <summary>
    /// The colour buffer, stored as the window's own buffer is (blue, green, red, alpha): a software renderer
    /// builds its shaders for each buffer layout drawn into, and a layout of its own would have every shader
    /// of the frame built again in the capture frame.
    /// </summary>
    private static uint Colour(int width, int height)
    {
        uint id;
        genTextures(1, &id);
        bindTexture(GlTexture2D, id);
        // An unsized format with the data's layout given lets the library store it in that layout.
        texImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
        texParameteri(GlTexture2D, GlTextureMinFilter, GlNearest);
        texParameteri(GlTexture2D, GlTextureMagFilter, GlNearest);
        texParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        texParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        bindTexture(GlTexture2D, 0);
        if (id == 0) throw new InvalidOperationException("no texture");
        return id;
    }

    /// <summary>A packed depth and stencil render buffer.</summary>
    private static uint DepthStencil(int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(GlRenderbuffer, id);
        renderbufferStorage(GlRenderbuffer, GlDepth24Stencil8, width, height);
        bindRenderbuffer(GlRenderbuffer, 0);
        if (id == 0) throw new InvalidOperationException("no render buffer");
        return id;
    }

    private static void Load()
    {
        if (genRenderbuffers != null) return;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindRenderbuffer");
        renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Proc("glRenderbufferStorage");
        genTextures = (delegate* unmanaged<int, uint*, void>)Proc("glGenTextures");
        bindTexture = (delegate* unmanaged<int, uint, void>)Proc("glBindTexture");
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Proc("glTexImage2D");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Proc("glTexParameteri");
    }

    private static nint Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        nint p;
        fixed (byte* b = bytes) p = GetProc(b);
        return p != 0 ? p : throw new InvalidOperationException(name + " is missing");
    }

    private RenderTexture2D AsRenderTexture() => new()
    {
        Id = framebuffer,
        Texture = new Texture2D { Id = colour, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>
    /// What is drawn from now on goes into the target (again after a layer of its own), upside down: the
    /// window's buffer is stored top row first and a render target bottom row first, so drawn the other way
    /// up the target is rasterised exactly as the window is, pixel for pixel (the right way up, the edges
    /// of pictures fall on other pixels), and its rows come back top first. Scissor cuts count from its top.
    /// </summary>
    public void Begin()
    {
        if (framebuffer == 0) throw new InvalidOperationException("the capture target is not made");
        Raylib.BeginTextureMode(AsRenderTexture());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Back to drawing on the window. The target is not drawn there: that would wait for it to be rasterised.</summary>
    public static void End() => Raylib.EndTextureMode();

    /// <summary>Copies <paramref name="count"/> rows from row <paramref name="top"/> (counted from the top) into <paramref name="into"/>, top first.</summary>
    public void ReadRows(int top, int count, Span<byte> into)
    {
        if (disposed || framebuffer == 0) throw new ObjectDisposedException(nameof(CaptureTarget));
        var row = Width * 3;
        if (top < 0 || count < 0 || top + count > Height || into.Length < row * count) throw new ArgumentOutOfRangeException(nameof(count));
        fixed (byte* p = into)
        {
            // Drawn upside down, GL's row 0 (its bottom) is the frame's top row.
            Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
            GlPixelStore(GlPackAlignment, 1);
            try { GlReadPixels(0, top, Width, count, GlRgb, GlUnsignedByte, p); }
            finally
            {
                GlPixelStore(GlPackAlignment, 4);
                Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            }
        }
    }

    private void Free()
    {
        // The framebuffer goes with its depth buffer (Raylib's unloading frees what is attached as depth).
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth != 0)
        {
            var id = depth;
            delegate* unmanaged<int, uint*, void> delete = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
            delete(1, &id);
        }
        if (colour != 0) Rlgl.UnloadTexture(colour);
        framebuffer = depth = colour = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Free();
    }
}
