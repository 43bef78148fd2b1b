using System.Numerics;
using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// Where on the girl's canvas the items of a category are drawn (x, y of the top-left corner, width,
/// height; y down): an item card shows this part of the canvas fitted, the task icon crops to it, and
/// the sparkles of a pick play at its centre.
/// </summary>
public static class ItemFocus
{
    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public Vector2 Centre => new(X + W / 2, Y + H / 2);
    }

    public static Box Of(ItemCategory category) => category switch
    {
        // paired items on both sides show one side, big enough to tell apart
        ItemCategory.Blush => new(352, 360, 112, 76),
        ItemCategory.Eyebrow => new(350, 226, 104, 64),
        ItemCategory.Lips => new(272, 404, 96, 62),
        ItemCategory.Tattoo => new(356, 368, 112, 84),
        ItemCategory.Necklace => new(214, 540, 212, 210),
        ItemCategory.Eyes => new(172, 270, 296, 126),
        ItemCategory.Frock => new(150, 560, 340, 640),
        ItemCategory.Shirt => new(136, 560, 368, 420),
        ItemCategory.Pants => new(176, 780, 290, 720),
        ItemCategory.Bag => new(380, 740, 220, 380),
        ItemCategory.HairBand => new(130, 80, 380, 220),
        ItemCategory.Earrings => new(438, 370, 72, 108),
        ItemCategory.Socks => new(214, 1120, 228, 420),
        ItemCategory.Shoes => new(214, 1400, 236, 150),
        ItemCategory.Tail => new(330, 560, 310, 360),
        ItemCategory.Wings => new(20, 380, 600, 640),
        ItemCategory.Mix => new(396, 470, 244, 520),
        ItemCategory.Hair => new(40, 60, 560, 1000),
        _ => new(0, 0, 640, 1560),
    };

    /// <summary>The centre of a category's box as a position under the rig's root (origin at the canvas centre, y up).</summary>
    public static Vector2 RigPoint(ItemCategory category)
    {
        var c = Of(category).Centre;
        return new Vector2(c.X - CharacterSvgs.CanvasWidth / 2f, CharacterSvgs.CanvasHeight / 2f - c.Y);
    }
}
