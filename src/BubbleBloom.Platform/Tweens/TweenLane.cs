namespace BubbleBloom.Platform;

/// <summary>
/// Tweens of one kind and ease (as placed), in the order they were made: a step walks a lane with the
/// same branch taken at every turn, instead of a different kind and curve at each tween.
/// </summary>
internal sealed class TweenLane
{
    /// <summary>Where the lane steps in a frame: lanes of a lower order step first.</summary>
    public readonly int Order;
    public int Count;
    /// <summary>How many of its slots the current step has been through.</summary>
    public int Stepped;
    public TweenState[] States = new TweenState[4];
    public TweenExtra[] Extras = new TweenExtra[4];
    public Tween[] Handles = new Tween[4];

    public TweenLane(int order) => Order = order;

    /// <summary>A slot at the end, the arrays grown if full.</summary>
    public int Add()
    {
        if (Count == Handles.Length)
        {
            var size = Count * 2;
            Array.Resize(ref States, size);
            Array.Resize(ref Extras, size);
            Array.Resize(ref Handles, size);
        }
        return Count++;
    }

    /// <summary>Lets go of everything from <paramref name="kept"/> on, so nothing dropped is kept alive.</summary>
    public void Truncate(int kept)
    {
        Array.Clear(States, kept, Count - kept);
        Array.Clear(Extras, kept, Count - kept);
        Array.Clear(Handles, kept, Count - kept);
        Count = kept;
        if (Stepped > kept) Stepped = kept;
    }
}
