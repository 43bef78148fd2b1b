namespace BubbleBloom.Platform;

/// <summary>Marks a button that the Escape key presses: the close button of a pop-up panel.</summary>
public sealed class CloseOnEscape : Component
{
}

/// <summary>
/// The Escape key: it presses the close button of the topmost open panel, exactly as a click on it
/// would, and does nothing when no panel is open. It never ends the game.
/// </summary>
public static class EscapeKey
{
    /// <summary>Queues a press for the start of the next frame (hosts and scripts call this).</summary>
    public static void Queue(GameWorld world) => world.Dispatcher.Enqueue(() => Press(world));

    /// <summary>Clicks the topmost open panel's close button; returns it, or null when there was none.</summary>
    /// <remarks>
    /// Topmost is the last in drawing order. A full-screen blocker drawn over a panel (a loading screen, a
    /// full-screen ad) covers it: the key then presses only a close button inside that blocker, if it has
    /// one. A smaller blocker (a banner at an edge) covers nothing.
    /// </remarks>
    public static Button? Press(GameWorld world)
    {
        GameObject? cover = null;
        Button? target = null;
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<PointerBlocker>() is { Enabled: true } && CoversScreen(world, o))
            {
                cover = o;
                target = null;
            }
            if (o.GetComponent<CloseOnEscape>() is { Enabled: true }
                && o.GetComponent<Button>() is { Enabled: true, Interactable: true } button
                && (cover == null || IsUnder(o, cover)))
                target = button;
        }
        target?.Click();
        return target;
    }

    internal static bool CoversScreen(GameWorld world, GameObject o)
    {
        if (world.Pointer.ScreenRect(o) is not { } r) return false;
        var s = world.Screen;
        return r.X <= s.ViewX + 0.5f && r.Y <= s.ViewY + 0.5f
            && r.X + r.Width >= s.ViewX + s.ViewWidth - 0.5f && r.Y + r.Height >= s.ViewY + s.ViewHeight - 0.5f;
    }

    internal static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
