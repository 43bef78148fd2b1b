/*
 * Creates positioned picture and text objects under a given parent. A box is a generated rounded
 * rectangle whose sprite goes through the same path as any other picture, while a label is set up
 * on its own and uses no sprite.
 */
using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Ads;

/// <summary>
/// Builds what lies over every scene (the house ads, the consent form): rounded boxes, pictures and
/// labels made at run time, their art kept loaded for the whole run.
/// </summary>
internal sealed class OverlayKit(GameWorld world, GameContent content, string keyPrefix)
{
    public Image Box(string name, GameObject parent, Vector2 size, string fill, string? stroke, float x, float y, float radius)
    {
        // The art library returns the sprite already cached under a key without looking at the new
        // body, so every value that varies the drawing must be in here. The stroke width stays at
        // its default and is left out.
        var key = $"{keyPrefix}/box/{size.X}x{size.Y}/{radius}/{fill}/{stroke}";
        return Picture(name, parent, content.Art.Generated(key, size, ArtLibrary.RoundedRect(size.X, size.Y, radius, fill, stroke)), size, x, y);
    }

    /// <summary>
    /// A null size takes the sprite's native size.
    /// </summary>
    public Image Picture(string name, GameObject parent, Sprite sprite, Vector2? size, float x, float y)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = world.Assets.UseSurviving(sprite);
        if (size is { } s) image.Size = s;
        else image.SetNativeSize();
        image.RaycastTarget = false;
        return image;
    }

    public TextLabel Label(string name, GameObject parent, string text, float fontSize, string colour, float x, float y, float w,
        string? outline = null, bool bold = true)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = Rgba.Hex(colour);
        label.Size = new Vector2(w, fontSize * 1.6f);
        if (outline != null)
        {
            label.Outline = Rgba.Hex(outline);
            // A twelfth of the font size, but at least 3: size 60 gives 5, size 24 gives 3.
            label.OutlineWidth = Math.Max(3f, fontSize / 12f);
        }
        return label;
    }
}
