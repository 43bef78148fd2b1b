/*
 * Gives the bench's window programs inline SVG pictures, a scene whose body is a delegate, and a
 * frame loop driven by hand. A WindowRun joins log, host and world, then registers the caller's
 * delegate as the scene "Trial" and loads it; that delegate fills the scene, mostly through
 * WindowArt.Place. Nothing advances on its own: the owner calls Frame once per frame and disposes
 * the run at the end.
 */
using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>A scene made by a function, for window trials and benchmarks.</summary>
internal sealed class AdHocScene(string name, Action<SceneBuilder> build) : SceneDefinition
{
    public override string Name => name;

    /// <summary>
    /// As an iterator, this runs nothing when called: the delegate runs on the first step of the
    /// enumeration, which then ends without yielding a number.
    /// </summary>
    public override IEnumerable<float> Build(SceneBuilder builder)
    {
        build(builder);
        yield break;
    }
}

/// <summary>Small SVG pictures used by the window trial and the benchmark.</summary>
internal static class WindowArt
{
    /// <summary>
    /// Makes a new Sprite on each call, so a caller showing one picture several times should keep
    /// the result and pass it to Place again.
    /// </summary>
    public static Sprite Svg(string key, string svg) => new(key, new SvgSprite(svg));

    /// <summary>
    /// The ground band starts at 78% of the height and takes the other 22%: for h = 2400 it begins
    /// near 1872 and is about 528 tall, reaching the bottom edge.
    /// </summary>
    public static string Backdrop(float w, float h) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}">
          <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1">
            <stop offset="0" stop-color="#bfe6ff"/><stop offset="0.6" stop-color="#ffe3f1"/><stop offset="1" stop-color="#fff3c9"/>
          </linearGradient></defs>
          <rect width="{w}" height="{h}" fill="url(#g)"/>
          <rect y="{h * 0.78f}" width="{w}" height="{h * 0.22f}" fill="#c9f2d8"/>
        </svg>
        """;

    public const string Bubble = """
        <svg xmlns="http://www.w3.org/2000/svg" width="120" height="120">
          <defs><radialGradient id="b" cx="0.35" cy="0.3" r="0.75">
            <stop offset="0" stop-color="#ffffff" stop-opacity="0.95"/><stop offset="0.6" stop-color="#c7ecff" stop-opacity="0.55"/>
            <stop offset="1" stop-color="#8fd3ff" stop-opacity="0.85"/></radialGradient></defs>
          <circle cx="60" cy="60" r="56" fill="url(#b)" stroke="#7cc6f5" stroke-width="3"/>
          <ellipse cx="40" cy="34" rx="14" ry="8" fill="#fff" transform="rotate(-30 40 34)"/>
        </svg>
        """;

    /// <summary>
    /// One petal points up and two point down, so a turned or upside-down copy can be told from an
    /// upright one.
    /// </summary>
    public const string Flower = """
        <svg xmlns="http://www.w3.org/2000/svg" width="160" height="160">
          <g fill="#ff9ecb" stroke="#e46aa6" stroke-width="3">
            <circle cx="80" cy="38" r="30"/><circle cx="120" cy="68" r="30"/><circle cx="105" cy="118" r="30"/>
            <circle cx="55" cy="118" r="30"/><circle cx="40" cy="68" r="30"/>
          </g>
          <circle cx="80" cy="82" r="22" fill="#ffe27a" stroke="#f2b233" stroke-width="3"/>
        </svg>
        """;

    /// <summary>A flower whose drawing is 1.6 units wide, shown under a parent scaled by 100.</summary>
    public const string SmallFlower = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1.6" height="1.6" viewBox="0 0 160 160">
          <g fill="#b7a4ff" stroke="#7c63e6" stroke-width="3">
            <circle cx="80" cy="38" r="30"/><circle cx="120" cy="68" r="30"/><circle cx="105" cy="118" r="30"/>
            <circle cx="55" cy="118" r="30"/><circle cx="40" cy="68" r="30"/>
          </g>
          <circle cx="80" cy="82" r="22" fill="#fff7b0"/>
        </svg>
        """;

    public const string Face = """
        <svg xmlns="http://www.w3.org/2000/svg" width="420" height="520">
          <ellipse cx="210" cy="260" rx="200" ry="250" fill="#f6c9a8" stroke="#d99a76" stroke-width="6"/>
          <ellipse cx="140" cy="230" rx="26" ry="18" fill="#5a3d35"/><ellipse cx="280" cy="230" rx="26" ry="18" fill="#5a3d35"/>
          <path d="M150 370 Q210 420 270 370" stroke="#d0567c" stroke-width="12" fill="none" stroke-linecap="round"/>
        </svg>
        """;

    /// <summary>
    /// Shares the 420x520 canvas and the centre of Face, so it lines up when placed at the face's
    /// origin. Its radii are 4 less than the face's 200 and 250, and the face's 6-wide outline
    /// begins 3 inside those, so the mask stops just short of the outline.
    /// </summary>
    public const string FaceShape = """
        <svg xmlns="http://www.w3.org/2000/svg" width="420" height="520">
          <ellipse cx="210" cy="260" rx="196" ry="246" fill="#000"/>
        </svg>
        """;

    /// <summary>Green clay in broad strokes, bigger than the face: the mask keeps it on the face.</summary>
    public const string Clay = """
        <svg xmlns="http://www.w3.org/2000/svg" width="700" height="300">
          <path d="M20 150 C150 20 300 280 450 120 S650 60 690 170" stroke="#8fdc9a" stroke-width="120" fill="none" stroke-linecap="round" opacity="0.9"/>
        </svg>
        """;

    /// <summary>
    /// The middle is a painted disc and not a hole, so a radial fill cuts it together with the
    /// band.
    /// </summary>
    public const string Ring = """
        <svg xmlns="http://www.w3.org/2000/svg" width="300" height="300">
          <circle cx="150" cy="150" r="140" fill="#ffcf5c"/><circle cx="150" cy="150" r="100" fill="#fff6dc"/>
        </svg>
        """;

    /// <summary>
    /// The corner radius is half the height, which makes the ends half circles; drawing it at any
    /// ratio but 10:1 would squash them.
    /// </summary>
    public const string Bar = """
        <svg xmlns="http://www.w3.org/2000/svg" width="600" height="60">
          <rect x="0" y="0" width="600" height="60" rx="30" fill="#ff7fb6"/>
        </svg>
        """;

    /// <summary>
    /// Position, scale and turn are local, so a scaled parent multiplies both the offset and the
    /// size. The object is returned for the caller to set tint, flip or masking on its renderer.
    /// </summary>
    public static GameObject Place(SceneBuilder b, string name, Sprite sprite, Vector2 at, GameObject? parent = null, float scale = 1, float turn = 0)
    {
        var o = b.Create(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        o.LocalScale = new Vector3(scale, scale, 1);
        o.LocalEulerAngles = new Vector3(0, 0, turn);
        o.AddComponent<SpriteRenderer>().Sprite = b.Use(sprite);
        return o;
    }
}

/// <summary>The frame loop of the game (as the main loop runs it), on a window host.</summary>
internal sealed class WindowRun : IDisposable
{
    public WindowRun(DesktopOptions options, Action<SceneBuilder> build)
    {
        Log = new DebugLog();
        // Added before the host is made, so that messages logged while the window opens are
        // printed too.
        Log.AddSink(e => Console.WriteLine(DebugLog.Format(e)));
        Host = new RaylibHost(options, Log);
        World = new GameWorld(Host, Log, new PreferenceStore(Log));
        // The world's constructor needs the host, so the host can only be given its world
        // afterwards.
        Host.Attach(World);
        World.Scenes.Register("Trial", () => new AdHocScene("Trial", build));
        World.Scenes.LoadNow("Trial");
    }

    public DebugLog Log { get; }
    public RaylibHost Host { get; }
    public GameWorld World { get; }

    /// <summary>
    /// The order matters: the world moves on by the time BeginFrame returns, is drawn, and only
    /// then gets ReadFrame, so a capture requested before this call reads the finished picture
    /// before EndFrame closes the frame.
    /// </summary>
    public void Frame()
    {
        var dt = Host.BeginFrame();
        World.RunFrame(dt);
        Host.Draw(World);
        World.AfterDraw(Host.ReadFrame);
        Host.EndFrame();
    }

    public void Dispose() => Host.Dispose();
}
