namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Decides when the window's size is kept for the next run: once a size the player gave it has held
/// still for <see cref="SettleSeconds"/> (a drag across many sizes keeps only the last; one that ends
/// back at the size kept keeps nothing), never the size it opened at, never full screen's or a
/// minimised window's; a size still waiting when the game ends is kept then. A size whose write
/// failed is tried again once it has held still again.
/// </summary>
internal sealed class WindowSizeKeeper((int W, int H) opened)
{
    /// <summary>How long a size must hold still before it is kept.</summary>
    public const double SettleSeconds = 0.5;

    private (int W, int H) kept = opened;
    private double changedAt;

    /// <summary>The size waiting to hold still, if any.</summary>
    public (int W, int H)? Pending { get; private set; }

    /// <summary>
    /// Takes this frame's window size (null while full screen or minimised: nothing to keep) at
    /// <paramref name="now"/> seconds; returns the size to write now, or null.
    /// </summary>
    public (int W, int H)? Frame(double now, (int W, int H)? size)
    {
        if (size is { W: > 0, H: > 0 } s && s != Pending)
        {
            // Back at the size kept: nothing waits any more (not the size passed on the way).
            Pending = s == kept ? null : s;
            changedAt = now;
        }
        return Pending is { } pending && now - changedAt >= SettleSeconds ? Take(pending) : null;
    }

    /// <summary>When the game ends: the size still waiting, to write now, or null.</summary>
    public (int W, int H)? Closing() => Pending is { } pending ? Take(pending) : null;

    /// <summary>The size was written: it is the one kept now.</summary>
    public void Written((int W, int H) size) => kept = size;

    private (int W, int H)? Take((int W, int H) size)
    {
        Pending = null;
        return size == kept ? null : size;
    }
}
