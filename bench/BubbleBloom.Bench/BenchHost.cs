using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>A host that draws and plays nothing, for measuring the engine alone.</summary>
internal sealed class BenchHost : IHostServices
{
    public IGraphicsDevice Graphics { get; } = new NullGraphicsDevice();
    public IAudioDevice Audio { get; } = new RecordingAudioDevice();
    public ScreenInfo Screen { get; } = new(1080, 2400);
    public string DataFolder { get; } = Path.GetTempPath();
    public int SystemMemoryMb => 4096;
    public bool NetworkReachable => true;
}
