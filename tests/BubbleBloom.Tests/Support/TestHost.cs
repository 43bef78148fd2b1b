/*
 * Gives a game world devices that need no window, and each host a uniquely named temp folder, so
 * worlds alive together do not share saved files. The folder stays on disk until Dispose or the
 * host's owner deletes it.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Support;

/// <summary>A host with no window for tests: graphics that draw nothing, recorded audio, a phone-shaped screen, a throw-away data folder.</summary>
public sealed class TestHost : IHostServices, IDisposable
{
    public TestHost(int width = 1080, int height = 2400)
    {
        Screen = new ScreenInfo(width, height);
        DataFolder = Path.Combine(Path.GetTempPath(), "bubble-bloom-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    public NullGraphicsDevice NullGraphics { get; } = new();
    public RecordingAudioDevice RecordingAudio { get; } = new();
    public IGraphicsDevice Graphics => NullGraphics;
    public IAudioDevice Audio => RecordingAudio;
    public ScreenInfo Screen { get; }
    public string DataFolder { get; }
    public int SystemMemoryMb { get; set; } = 4096;
    public bool NetworkReachable { get; set; } = true;

    public void Dispose()
    {
        // A folder already gone or still locked raises one of these; swallowing them keeps cleanup
        // from failing a passed test.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
