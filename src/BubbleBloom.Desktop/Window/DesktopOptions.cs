namespace BubbleBloom.Desktop.Window;

/// <summary>How the game window opens: a fixed size in pixels, or (null) a phone-shaped window that fits the monitor.</summary>
public sealed record DesktopOptions(int? Width, int? Height, string DataFolder, string Title = "Bubble & Bloom")
{
    /// <summary>Swap interval 1 (the normal game); benchmarks turn it off to measure the work itself.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Hold the frame rate at the monitor's refresh rate (60 when it is not known) whenever vsync does not
    /// pace the frames; benchmarks that measure the work itself turn it off.
    /// </summary>
    public bool FrameCap { get; init; } = true;

    /// <summary>Whether to open the sound device at all.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Store sprites in the atlas without their transparent borders (benchmarks turn it off to compare).</summary>
    public bool TrimSprites { get; init; } = true;

    /// <summary>The device memory the game is told of, in MB (null: the machine's installed memory).</summary>
    public int? MemoryMb { get; init; }

    /// <summary>
    /// Show the frame the last start kept of the splash the moment the window opens, and keep this
    /// start's (off when the game starts in another scene, whose first picture is not the splash's).
    /// </summary>
    public bool LaunchScreen { get; init; } = true;

    /// <summary>Tell the game the internet cannot be reached, whatever the machine's network says.</summary>
    public bool Offline { get; init; }
}
