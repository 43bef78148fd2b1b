namespace BubbleBloom.Content.Art.Characters;

/// <summary>The kinds of things the makeover stages put on a girl.</summary>
public enum ItemCategory
{
    Blush, Eyebrow, Lips, Tattoo, Necklace, Eyes,
    Frock, Shirt, Pants, Bag, HairBand, Earrings,
    Socks, Shoes, Tail, Wings, Mix,
    /// <summary>A new hairdo: a front and a back layer that replace her own hair.</summary>
    Hair,
}
