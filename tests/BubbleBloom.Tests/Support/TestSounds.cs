using BubbleBloom.Content.Sound;

namespace BubbleBloom.Tests.Support;

/// <summary>
/// One sound library for every test that listens to the game's sounds: a clip is synthesised the first
/// time it is asked for and kept, so each tune (seconds of synthesis apiece) is rendered once a run.
/// </summary>
public static class TestSounds
{
    public static SoundLibrary Library { get; } = new();
}
