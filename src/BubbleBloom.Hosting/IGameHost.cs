using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// A front end the main loop runs on: the real window or the headless runner.
/// Per frame the loop calls <see cref="BeginFrame"/>, runs the world's frame, <see cref="Draw"/>,
/// hands <see cref="ReadFrame"/> to any capture asked for, then <see cref="EndFrame"/>.
/// </summary>
public interface IGameHost : IHostServices, IDisposable
{
    /// <summary>The window was closed by the player.</summary>
    bool ShouldClose { get; }

    /// <summary>Called once the world exists: the host keeps it to feed input into.</summary>
    void Attach(GameWorld world);

    /// <summary>Polls input (queuing pointer events into the world) and returns the real time since the last frame, in seconds.</summary>
    double BeginFrame();

    /// <summary>Draws the live scene tree.</summary>
    void Draw(GameWorld world);

    /// <summary>Reads back the frame just drawn: the whole window at its real pixel size.</summary>
    RgbImage ReadFrame();

    /// <summary>Shows the frame (buffer swap).</summary>
    void EndFrame();

    /// <summary>Milliseconds the last <see cref="EndFrame"/> spent waiting (for the buffer swap and the frame cap), not working.</summary>
    double LastWaitMs => 0;

    /// <summary>
    /// The last frame's host phases: building the render list, submitting the draw, uploads after the swap,
    /// the swap and the cap's wait (its <see cref="FramePhases.UpdateMs"/> is the caller's to fill).
    /// </summary>
    FramePhases LastPhases => default;
}
