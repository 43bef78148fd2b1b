namespace BubbleBloom.Platform;

/// <summary>Graphics for a host that draws nothing: assets count as loaded, no textures exist.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public int Prepared { get; private set; }
    public int Released { get; private set; }
    public void Prepare(Asset asset)
    {
        Prepared++;
        MostLive = Math.Max(MostLive, LiveTextures);
    }

    public void Release(Asset asset) => Released++;
    public int LiveTextures => Prepared - Released;

    /// <summary>The most assets held prepared at once so far (what a change of scene peaks at).</summary>
    public int MostLive { get; private set; }

    /// <summary>How many more times making room answers not yet (a host tidying its pages over frames).</summary>
    public int FramesToMakeRoom { get; set; }

    public bool MakeRoom()
    {
        if (FramesToMakeRoom <= 0) return true;
        FramesToMakeRoom--;
        return false;
    }

    /// <summary>Bytes of art kept for left scenes (none unless a test sets it: making art costs nothing here).</summary>
    public long KeptArtBudgetBytes { get; set; }

    /// <summary>What each asset is taken to cost when weighed against that budget.</summary>
    public long BytesPerAsset { get; set; }

    public long BytesOf(Asset asset) => BytesPerAsset;

    /// <summary>Assets whose picture is still being made (tests of scenes that wait for their art); all are ready unless a test adds some.</summary>
    public HashSet<Asset> Pending { get; } = new();

    /// <summary>The assets waited for at once, in order.</summary>
    public List<Asset> WaitedFor { get; } = new();

    public bool IsReady(Asset asset) => !Pending.Contains(asset);

    public void CompleteNow(Asset asset)
    {
        WaitedFor.Add(asset);
        Pending.Remove(asset);
    }
}

/// <summary>A silent audio device that remembers what was played, for the headless host and tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly record struct Played(string Source, string? Clip, long Frame, bool Muted);

    private readonly List<Played> played = new();
    public bool IsReady => true;
    public IReadOnlyList<Played> History => played;
    public long Frame { get; set; }

    public void Play(AudioSource source) => played.Add(new Played(source.gameObject.Name, source.Clip?.Key, Frame, source.Mute));
    public void Stop(AudioSource source) { }
    public void Refresh(AudioSource source) { }
    public void Update() { }

    public int CountPlays(string sourceName) => played.Count(p => p.Source == sourceName);
    public void Clear() => played.Clear();
}
