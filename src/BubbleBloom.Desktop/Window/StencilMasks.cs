using System.Runtime.InteropServices;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Mask groups through the window's stencil buffer: a group's masks mark the stencil where their alpha
/// reaches their cutoff (a small fragment shader drops the rest) without touching the colours, then the
/// masked items draw only where the mark is (or is not). The cost is the masks' own pixels and the
/// items' own pixels; no full-window pass. Each masked run gets its own mark value, so the stencil is
/// cleared once per 255 runs, not per run. <see cref="Available"/> is false when the window has no
/// stencil buffer; the renderer then keeps to its render-texture masks.
/// </summary>
internal sealed unsafe class StencilMasks : IDisposable
{
    private const int GlStencilTest = 0x0B90, GlAlways = 0x0207, GlEqual = 0x0202, GlNotEqual = 0x0205;
    private const int GlKeep = 0x1E00, GlReplace = 0x1E01, GlStencilBufferBit = 0x0400, GlDepthBufferBit = 0x0100;
    private const int GlDrawFramebuffer = 0x8CA9, GlStencil = 0x1802, GlStencilSize = 0x2217, GlStencilBits = 0x0D57;

    private const string CutoffShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < cutoff) discard;
            finalColor = texel * fragColor * colDiffuse;
        }
        """;

    private readonly delegate* unmanaged<int, void> glEnable, glDisable, glClear;
    private readonly delegate* unmanaged<int, int, uint, void> glStencilFunc;
    private readonly delegate* unmanaged<int, int, int, void> glStencilOp;
    private readonly delegate* unmanaged<uint, void> glStencilMask;
    private readonly delegate* unmanaged<byte, byte, byte, byte, void> glColorMask;
    private readonly Shader shader;
    private readonly int cutoffLocation;
    private int mark;
    private float cutoff = -1f;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    public StencilMasks()
    {
        try
        {
            glEnable = (delegate* unmanaged<int, void>)Proc("glEnable");
            glDisable = (delegate* unmanaged<int, void>)Proc("glDisable");
            glClear = (delegate* unmanaged<int, void>)Proc("glClear");
            glStencilFunc = (delegate* unmanaged<int, int, uint, void>)Proc("glStencilFunc");
            glStencilOp = (delegate* unmanaged<int, int, int, void>)Proc("glStencilOp");
            glStencilMask = (delegate* unmanaged<uint, void>)Proc("glStencilMask");
            glColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Proc("glColorMask");
            // Some drivers answer 0 for the window's own buffer to the newer query; the older one still tells.
            var query = (delegate* unmanaged<int, int, int, int*, void>)Proc("glGetFramebufferAttachmentParameteriv");
            var getInteger = (delegate* unmanaged<int, int*, void>)Proc("glGetIntegerv");
            int bits = 0, legacyBits = 0;
            query(GlDrawFramebuffer, GlStencil, GlStencilSize, &bits);
            getInteger(GlStencilBits, &legacyBits);
            if (Math.Max(bits, legacyBits) < 8) return;
            shader = Raylib.LoadShaderFromMemory(null, CutoffShader);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return;
            cutoffLocation = Raylib.GetShaderLocation(shader, "cutoff");
            Available = cutoffLocation >= 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Available = false;
        }
    }

    public bool Available { get; }

    private static IntPtr Proc(string name)
    {
        var p = GetProcAddress(name);
        return p != IntPtr.Zero ? p : throw new InvalidOperationException(name + " is missing");
    }

    /// <summary>
    /// A new frame with masks in it: the last frame's marks go. Depth and stencil are cleared together, which a
    /// software rasteriser does as one fill of the shared buffer (the stencil alone would be a masked write).
    /// </summary>
    public void BeginFrame()
    {
        if (!Available) return;
        Rlgl.DrawRenderBatchActive();
        glStencilMask(0xFF);
        glClear(GlStencilBufferBit | GlDepthBufferBit);
        mark = 0;
    }

    /// <summary>Starts marking a group's masks; draw them next (through <see cref="SetCutoff"/>), then <see cref="BeginItems"/>.</summary>
    public void BeginMasks()
    {
        Rlgl.DrawRenderBatchActive();
        if (++mark > 255)
        {
            glStencilMask(0xFF);
            glClear(GlStencilBufferBit | GlDepthBufferBit);
            mark = 1;
        }
        glEnable(GlStencilTest);
        glStencilMask(0xFF);
        glStencilFunc(GlAlways, mark, 0xFF);
        glStencilOp(GlKeep, GlKeep, GlReplace);
        glColorMask(0, 0, 0, 0);
        Raylib.BeginShaderMode(shader);
        cutoff = -1f;
    }

    /// <summary>The alpha below which the next masks mark nothing.</summary>
    public void SetCutoff(float value)
    {
        if (value == cutoff) return;
        Rlgl.DrawRenderBatchActive();
        cutoff = value;
        Raylib.SetShaderValue(shader, cutoffLocation, Math.Clamp(value, 0f, 1f), ShaderUniformDataType.Float);
    }

    /// <summary>The masks are marked: what follows draws only inside them (or only outside).</summary>
    public void BeginItems(bool inside)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        glColorMask(1, 1, 1, 1);
        glStencilMask(0x00);
        glStencilFunc(inside ? GlEqual : GlNotEqual, mark, 0xFF);
        glStencilOp(GlKeep, GlKeep, GlKeep);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        glStencilMask(0xFF);
        glDisable(GlStencilTest);
    }

    public void Dispose()
    {
        if (Available) Raylib.UnloadShader(shader);
    }
}
