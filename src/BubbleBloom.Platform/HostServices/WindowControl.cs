namespace BubbleBloom.Platform;

/// <summary>What a host's window can be asked to do (by scripts and tests); a host offers it as a world service.</summary>
public interface IWindowControl
{
    /// <summary>Asks for a window of this many pixels; the screen follows at the start of a later frame.</summary>
    void RequestSize(int width, int height);

    /// <summary>Switches between the window and full screen.</summary>
    void ToggleFullScreen();

    bool IsFullScreen { get; }
}
