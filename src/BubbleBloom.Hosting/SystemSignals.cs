using System.Runtime.InteropServices;

namespace BubbleBloom.Hosting;

/// <summary>
/// The system ending the game (SIGTERM at a logout or a shutdown, SIGINT from Ctrl+C, SIGHUP when its
/// terminal goes) ends it as closing its window does: the frame in hand finishes, the saved game is
/// forced onto the disk, the data folder is let go and the exit code is 0. A second signal while the
/// game is ending is left to the system, so a game that cannot end still can be stopped.
/// </summary>
public sealed class SystemSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();

    private SystemSignals() { }

    public static SystemSignals EndGameOn(GameApp app)
    {
        var signals = new SystemSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (app.EndRequested) return;
                    context.Cancel = true;
                    app.RequestEnd(name);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
