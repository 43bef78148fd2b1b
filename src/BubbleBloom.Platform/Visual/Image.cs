using System.Numerics;

namespace BubbleBloom.Platform;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A screen picture: a sprite stretched over <see cref="Size"/> (centred on the object), tinted, with an optional fill.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;
    private Sprite? sprite;

    /// <summary>The picture; one set at run time is taken for the object's scene and released with it.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = Hold(value); }
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Draws the picture mirrored left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Only the filled part is drawn when <see cref="Filled"/> is set.</summary>
    public bool Filled { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top, clockwise.</summary>
    public int FillOrigin { get; set; }

    /// <summary>How much of the image is shown, kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the image catches presses (for buttons on it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Sets <see cref="Size"/> to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Size = Sprite.Size;
    }
}

/// <summary>A sprite drawn in the world at its own size (times the object's scale).</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? sprite;

    /// <summary>The picture; one set at run time is taken for the object's scene and released with it.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = Hold(value); }
    public Rgba Color { get; set; } = Rgba.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Overrides the sprite's own size when set.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Whether the renderer is clipped by sprite masks.</summary>
    public MaskInteraction MaskInteraction { get; set; } = MaskInteraction.None;

    /// <summary>
    /// The mask group that clips this renderer: only the masks of this group cut it, wherever in the scene they
    /// are. Unset, it is the group of the nearest sprite mask on the object or above it ("default" without one).
    /// </summary>
    public string? MaskGroup { get; set; }

    public Vector2 DrawSize => Size ?? Sprite?.Size ?? Vector2.Zero;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}

public enum MaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>A mask shape: renderers with <see cref="MaskInteraction.VisibleInsideMask"/> in the same mask group show only where masks are.</summary>
public sealed class SpriteMask : Component
{
    private Sprite? sprite;

    /// <summary>The mask's shape: where its alpha reaches <see cref="AlphaCutoff"/>, it reveals.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = Hold(value); }
    public Vector2? Size { get; set; }
    /// <summary>Masks and masked renderers meet by group name.</summary>
    public string Group { get; set; } = "default";
    /// <summary>Mask pixels with alpha below this reveal nothing; at or above it they reveal fully.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    public Vector2 DrawSize => Size ?? Sprite?.Size ?? Vector2.Zero;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn centred on its object inside a box of <see cref="Size"/>.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Rgba Color { get; set; } = Rgba.White;
    public bool Bold { get; set; } = true;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Vector2 Size { get; set; } = new(400, 80);
    /// <summary>An outline in this colour when its alpha is above 0.</summary>
    public Rgba Outline { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; } = 0f;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
