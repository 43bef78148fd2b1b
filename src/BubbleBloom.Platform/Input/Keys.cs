namespace BubbleBloom.Platform;

/// <summary>The keys the game answers to.</summary>
public enum GameKey { None, Escape, Tab, Enter, Space, Left, Right, Up, Down, F11, Shift }

/// <summary>One key press, with whether Shift was held (Shift+Tab goes back).</summary>
public readonly record struct KeyPress(GameKey Key, bool Shift = false);

/// <summary>What a window tells of its keyboard.</summary>
public interface IKeySource
{
    /// <summary>
    /// The oldest press still in the window's queue of presses, taken off it; <see cref="GameKey.None"/> when
    /// the queue is empty. A press and its release that both came between two frames are still in the queue.
    /// </summary>
    GameKey NextPressed();

    /// <summary>Whether the key is held down now.</summary>
    bool IsDown(GameKey key);
}

/// <summary>Hands the game every key press a window queued since the last frame, however short.</summary>
public static class KeyQueue
{
    /// <summary>More presses than any player makes in a frame: a source that never empties cannot hold the frame.</summary>
    private const int MostPerFrame = 64;

    private static readonly GameKey[] Arrows = { GameKey.Left, GameKey.Right, GameKey.Up, GameKey.Down };

    /// <summary>
    /// Takes the source's queued presses, oldest first, into <paramref name="keys"/>, and which arrows are held
    /// (a held arrow glides a carried tool). Keys that belong to the window (F11) go to <paramref name="windowKey"/>.
    /// </summary>
    public static void Drain(IKeySource source, KeyboardFocus keys, Action<GameKey>? windowKey = null)
    {
        var shift = source.IsDown(GameKey.Shift);
        for (var i = 0; i < MostPerFrame; i++)
        {
            var k = source.NextPressed();
            if (k == GameKey.None) break;
            if (k == GameKey.F11) windowKey?.Invoke(k);
            else keys.Enqueue(new KeyPress(k, shift));
        }
        foreach (var a in Arrows) keys.SetHeld(a, source.IsDown(a));
    }
}
