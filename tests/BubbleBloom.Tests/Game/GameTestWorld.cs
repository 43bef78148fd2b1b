using System.Numerics;
using System.Reflection;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Game;

/// <summary>
/// A headless game world: scenes built from a lambda, driven frame by frame with simulated time.
/// Pass the preference store of an earlier world to play a restart of the game.
/// </summary>
internal sealed class GameTestWorld : IDisposable
{
    public const double FrameTime = 1 / 60.0;

    private sealed class LambdaScene(string name, Action<SceneBuilder> build) : SceneDefinition
    {
        public override string Name => name;

        public override IEnumerable<float> Build(SceneBuilder builder)
        {
            build(builder);
            yield return 1f;
        }
    }

    private int sceneCount;

    public GameTestWorld(PreferenceStore? prefs = null, int seed = 0)
    {
        SharedInstances.Clear();
        Host = new TestHost();
        Log = new DebugLog();
        Prefs = prefs ?? new PreferenceStore(Log);
        World = new GameWorld(Host, Log, Prefs, seed);
        World.RunFrame(FrameTime); // the first frame runs at time 0; from here each frame adds 1/60 s
    }

    public TestHost Host { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public GameWorld World { get; }
    public RecordingAudioDevice Audio => Host.RecordingAudio;
    public double Time => World.Clock.Time;

    /// <summary>Builds a scene with <paramref name="build"/> and makes it the active one at once (its components start on the next frame).</summary>
    public Scene Load(Action<SceneBuilder> build)
    {
        var name = "Test" + sceneCount++;
        World.Scenes.Register(name, () => new LambdaScene(name, build));
        return World.Scenes.LoadNow(name);
    }

    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++) World.RunFrame(FrameTime);
    }

    /// <summary>Runs whole frames of 1/60 s covering <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="limit"/> seconds.</summary>
    public bool RunUntil(Func<bool> done, double limit = 30)
    {
        var end = Time + limit;
        while (!done())
        {
            if (Time > end) return false;
            World.RunFrame(FrameTime);
        }
        return true;
    }

    public GameObject Find(string name) => World.Find(name, activeOnly: false) ?? throw new InvalidOperationException($"No object '{name}'.");

    public int Plays(string source) => Audio.CountPlays(source);

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(Host.DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Small scene pieces the game's tests share.</summary>
internal static class TestScene
{
    /// <summary>A one-second silent clip.</summary>
    public static AudioClip Clip(string key) => new(key, 100, () => new float[100]);

    /// <summary>
    /// A sound manager on a root object, with one child source per configured effect, named after its field
    /// and holding a clip of the same name; three background tunes "bg0".."bg2".
    /// </summary>
    public static SoundManager SoundManager(SceneBuilder b, bool musicPlaying = false)
    {
        var root = b.Create("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        foreach (var field in typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType != typeof(AudioSource)) continue;
            var source = b.Create(field.Name, root).AddComponent<AudioSource>();
            source.Clip = Clip(field.Name);
            field.SetValue(manager, source);
        }
        var bg = manager.audio_src_Bg!;
        bg.Loop = true;
        bg.IsMusic = true;
        bg.PlayOnAwake = musicPlaying;
        manager.bgClips = new List<AudioClip> { Clip("bg0"), Clip("bg1"), Clip("bg2") };
        return manager;
    }

    /// <summary>A closed pop-up panel with its card as first child, the card at <paramref name="cardScale"/>.</summary>
    public static GameObject Panel(SceneBuilder b, string name, float cardScale = 1f, string? cardName = null)
    {
        var panel = b.Create(name);
        var card = b.Create(cardName ?? name + "_card", panel);
        card.LocalScale = new Vector3(cardScale);
        panel.SetActive(false);
        return panel;
    }

    public static GameObject Label(SceneBuilder b, string name, GameObject? parent = null)
    {
        var o = b.Create(name, parent);
        o.AddComponent<TextLabel>();
        return o;
    }

    public static AdsManager Ads(SceneBuilder b) => b.Create("AdsManager").AddComponent<AdsManager>();
}
