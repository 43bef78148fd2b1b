using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>The window's keyboard through Raylib: its queue of presses (filled as the window's events arrive) and which keys are down.</summary>
internal sealed class RaylibKeySource : IKeySource
{
    public GameKey NextPressed()
    {
        // Keys the game does not answer to are taken off the queue and passed over.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key != GameKey.None) return key;
        }
        return GameKey.None;
    }

    public bool IsDown(GameKey key) => key switch
    {
        GameKey.Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
        GameKey.Left => Raylib.IsKeyDown(KeyboardKey.Left),
        GameKey.Right => Raylib.IsKeyDown(KeyboardKey.Right),
        GameKey.Up => Raylib.IsKeyDown(KeyboardKey.Up),
        GameKey.Down => Raylib.IsKeyDown(KeyboardKey.Down),
        _ => false,
    };

    private static GameKey Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => GameKey.Escape,
        KeyboardKey.Tab => GameKey.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => GameKey.Enter,
        KeyboardKey.Space => GameKey.Space,
        KeyboardKey.Left => GameKey.Left,
        KeyboardKey.Right => GameKey.Right,
        KeyboardKey.Up => GameKey.Up,
        KeyboardKey.Down => GameKey.Down,
        KeyboardKey.F11 => GameKey.F11,
        _ => GameKey.None,
    };
}
