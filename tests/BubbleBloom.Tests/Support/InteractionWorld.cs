using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Support;

/// <summary>
/// A running world with one empty scene, driven frame by frame at 1/60 s, with pointer helpers that take
/// world points and queue window-pixel events as the desktop host would.
/// </summary>
public sealed class InteractionWorld : IDisposable
{
    public const double FrameTime = 1 / 60.0;
    private readonly TestHost host = new();

    private sealed class EmptyScene : SceneDefinition
    {
        public override string Name => "Interaction";
        public override IEnumerable<float> Build(SceneBuilder builder) { yield break; }
    }

    public InteractionWorld(int seed = 0)
    {
        SharedInstances.Clear();
        var log = new DebugLog();
        World = new GameWorld(host, log, new PreferenceStore(log), seed);
        World.Scenes.Register("Interaction", () => new EmptyScene());
        World.Scenes.LoadNow("Interaction");
        World.RunFrame(FrameTime); // the first frame runs at time 0; from here each frame adds 1/60 s
    }

    public GameWorld World { get; }
    public PointerSystem Pointer => World.Pointer;

    public GameObject Create(string name, float x = 0, float y = 0, GameObject? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>An object with a button of the given area that counts its clicks.</summary>
    public (GameObject Object, Button Button, Func<int> Clicks) CreateButton(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var o = Create(name, x, y, parent);
        var b = o.AddComponent<Button>();
        b.HitSize = new Vector2(w, h);
        var clicks = 0;
        b.AddListener(() => clicks++);
        return (o, b, () => clicks);
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) World.RunFrame(FrameTime);
    }

    public void Seconds(double s) => Frames((int)Math.Round(s / FrameTime));

    public Vector2 Pixel(Vector2 world) => World.Screen.WorldToPixel(world);

    public void Down(Vector2 world) => Pointer.Enqueue(new PointerEvent(PointerPhase.Down, Pixel(world)));
    public void Move(Vector2 world) => Pointer.Enqueue(new PointerEvent(PointerPhase.Move, Pixel(world)));
    public void Up(Vector2 world) => Pointer.Enqueue(new PointerEvent(PointerPhase.Up, Pixel(world)));

    /// <summary>Press, move in even steps over <paramref name="frames"/> frames, and release on the frame after.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Down(from);
        Frames();
        for (var i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames));
            Frames();
        }
        Up(to);
        Frames();
    }

    public void Dispose() => host.Dispose();
}
