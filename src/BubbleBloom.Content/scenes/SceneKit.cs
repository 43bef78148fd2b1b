using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// Small helpers that scene code builds its screens with: pictures, labels, buttons and panels, and the
/// anchors that keep them placed from the screen's edges, its centre and the stage when the window
/// changes shape (<see cref="Anchor"/>, <see cref="AnchorShare"/>, <see cref="Stage"/>, <see cref="Cover"/>,
/// <see cref="FillScreen"/>, <see cref="OnLayout"/>).
/// </summary>
public sealed class SceneKit
{
    private ScreenLayout? layout;

    public SceneKit(SceneBuilder builder, GameContent content)
    {
        B = builder;
        Art = content.Art;
        Content = content;
    }

    public SceneBuilder B { get; }
    public ArtLibrary Art { get; }
    public GameContent Content { get; }

    /// <summary>World units visible from the centre to the top edge of the screen, as it is while the scene is built.</summary>
    /// <remarks>Only for sizes worked out once; anything placed from an edge goes through <see cref="Anchor"/> so it follows the window.</remarks>
    public float Top => B.World.Screen.UnitsHeight / 2f;

    /// <summary>The scene's layout: made with the first anchor, on an object of its own at the scene's root.</summary>
    public ScreenLayout Layout => layout ??= B.Create("ScreenLayout").AddComponent<ScreenLayout>();

    /// <summary>Runs <paramref name="place"/> now and again whenever the window changes shape.</summary>
    public void OnLayout(GameObject? target, Action<ScreenLayout> place) => Layout.Add(target, place);

    /// <summary>
    /// Keeps <paramref name="o"/> <paramref name="inset"/> units inside an edge: its height from the top or the
    /// bottom edge, or its distance from the left or the right one; the other coordinate stays as set.
    /// The edges are the screen's (inside the banner bands), or those of the region the object's parent is
    /// (<see cref="WorkRegion"/>). On a landscape screen a top-bar object of the screen keeps to its corner:
    /// one left of the middle keeps its distance from the portrait column's left edge to the screen's left
    /// edge, one right of it from the right edge, one in the middle stays there.
    /// </summary>
    public T Anchor<T>(T o, Edge edge, float inset) where T : class
    {
        var obj = ObjectOf(o);
        var designX = obj.LocalPosition.X;
        OnLayout(obj, l =>
        {
            var p = obj.LocalPosition;
            var frame = l.FrameOf(obj.Parent);
            obj.LocalPosition = edge switch
            {
                // Inside the bands kept for the banners, when the run serves them.
                Edge.Top => new Vector3(l.IsRegion(obj.Parent) ? p.X : CornerX(l, designX), frame.Top - inset, p.Z),
                Edge.Bottom => p with { Y = frame.Bottom + inset },
                Edge.Left => p with { X = frame.Left + inset },
                _ => p with { X = frame.Right - inset },
            };
        });
        return o;
    }

    /// <summary>Where a landscape stage reaching <paramref name="halfWidth"/> units either side stands: in the girl's side, kept that far inside the left edge.</summary>
    public static float StageX(ScreenLayout l, float halfWidth = ColumnHalf) =>
        Math.Max(l.FigureArea.X, -l.ContentWidth / 2f + halfWidth * l.StageScale);

    /// <summary>Half the portrait column's width: what a top bar's places are measured in.</summary>
    public const float ColumnHalf = 540f;
    /// <summary>A top-bar object this near the middle stays in the middle on a landscape screen.</summary>
    private const float MiddleBand = 100f;
    /// <summary>How much larger than its art a card's close button is drawn: cards open at 0.85.</summary>
    public const float CloseButtonGrowth = 1.2f;
    /// <summary>
    /// The size a pop-up card's pill button is drawn at, whatever its art: on a card at its open scale
    /// it stands 64 px tall at 540x1200, and two of them side by side at x = ±190 leave a gap between.
    /// </summary>
    public static readonly Vector2 CardPillSize = new(360, 150);

    /// <summary>Where a top-bar object built at <paramref name="x"/> in the portrait column goes: the same place, or its corner of a landscape screen.</summary>
    public static float CornerX(ScreenLayout l, float x)
    {
        if (!l.Landscape || Math.Abs(x) < MiddleBand) return x;
        return x < 0 ? l.Left + ColumnHalf + x : l.Right - ColumnHalf + x;
    }

    /// <summary>
    /// A region for the scene's work (its tools, a grid, a row of buttons), built as for the portrait
    /// screen, where it stays as built. On a landscape screen it goes beside the girl, in
    /// <see cref="ScreenLayout.WorkArea"/> (or <paramref name="area"/>), scaled so that
    /// <paramref name="designSize"/> units of it fit (at most <paramref name="maxScale"/>); what is anchored
    /// under it keeps to that area's edges.
    /// </summary>
    public GameObject WorkRegion(string name, GameObject? parent, Vector2 designSize, float maxScale = 1.25f, Func<ScreenLayout, Area>? area = null)
    {
        var holder = Empty(name, parent);
        var scale = 1f;
        Layout.AddRegion(holder, () =>
        {
            var l = Layout;
            if (!l.Landscape) return l.SafeArea;
            var a = area?.Invoke(l) ?? l.WorkArea;
            return new Area(0, 0, a.Width / scale, a.Height / scale);
        });
        OnLayout(holder, l =>
        {
            if (!l.Landscape)
            {
                scale = 1f;
                holder.LocalPosition = Vector3.Zero;
                holder.LocalScale = Vector3.One;
                return;
            }
            var a = area?.Invoke(l) ?? l.WorkArea;
            scale = Math.Min(maxScale, Math.Min(a.Width / designSize.X, a.Height / designSize.Y));
            holder.LocalPosition = new Vector3(a.X, a.Y, 0);
            holder.LocalScale = new Vector3(scale, scale, 1);
        });
        return holder;
    }

    /// <summary>Keeps <paramref name="o"/> at <paramref name="share"/> of the way from the centre to the top edge (negative: to the bottom), plus <paramref name="offset"/> units.</summary>
    public T AnchorShare<T>(T o, float share, float offset = 0) where T : class
    {
        var obj = ObjectOf(o);
        OnLayout(obj, l => obj.LocalPosition = obj.LocalPosition with { Y = l.Top * share + offset });
        return o;
    }

    /// <summary>
    /// The stage: a holder at the centre (plus <paramref name="y"/>) for what is drawn for a 9:20 screen,
    /// such as the girl, shrunk on shorter screens so it fits between the top and the bottom bars. On a
    /// landscape screen it fills the height of the girl's side, <see cref="ScreenLayout.FigureArea"/>, or
    /// given <paramref name="centred"/> the middle of the screen; a stage whose tools reach
    /// <paramref name="halfWidth"/> units either side of its middle keeps them on the screen; one whose
    /// figures are small in it is drawn <paramref name="wideZoom"/> times larger there, and one that
    /// wants her nearer the middle is moved <paramref name="wideShift"/> of the width to the right.
    /// </summary>
    public GameObject Stage(string name, GameObject? parent, float y = 0, bool centred = false, float halfWidth = ColumnHalf, float wideZoom = 1f, float wideShift = 0f)
    {
        var stage = Empty(name, parent, 0, y);
        OnLayout(stage, l =>
        {
            var s = l.Landscape ? l.StageScale * wideZoom : l.StageScale;
            stage.LocalScale = new Vector3(s, s, 1);
            var x = l.Landscape && !centred ? StageX(l, halfWidth) + wideShift * l.ContentWidth : 0f;
            var baseY = l.Landscape ? l.FigureArea.Y : 0f;
            stage.LocalPosition = new Vector3(x, baseY + y * s, stage.LocalPosition.Z);
        });
        return stage;
    }

    /// <summary>Sizes a picture at the centre so it covers the whole drawn area, keeping its shape (a backdrop).</summary>
    public Image Cover(Image image)
    {
        var native = image.Sprite?.Size ?? image.Size;
        OnLayout(image.gameObject, l =>
        {
            var s = Math.Max(l.Width / native.X, l.Height / native.Y);
            image.Size = native * s;
        });
        return image;
    }

    /// <summary>Sizes the object's picture and its pointer blocker to the whole drawn area, with a margin (shades, blockers).</summary>
    public GameObject FillScreen(GameObject o, float margin = 100)
    {
        OnLayout(o, l =>
        {
            var size = new Vector2(l.Width + 2 * margin, l.Height + 2 * margin);
            if (o.GetComponent<Image>() is { } image) image.Size = size;
            if (o.GetComponent<PointerBlocker>() is { } blocker) blocker.Size = size;
        });
        return o;
    }

    private static GameObject ObjectOf(object o) => o switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        _ => throw new ArgumentException("An anchor takes an object or one of its components."),
    };

    public GameObject Empty(string name, GameObject? parent = null, float x = 0, float y = 0)
    {
        var o = B.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>An object showing art <paramref name="key"/> at its own size.</summary>
    public Image Picture(string name, GameObject? parent, string key, float x = 0, float y = 0) =>
        Picture(name, parent, B.Use(Art.Get(key)), x, y);

    public Image Picture(string name, GameObject? parent, Sprite sprite, float x = 0, float y = 0)
    {
        var o = Empty(name, parent, x, y);
        var image = o.AddComponent<Image>();
        image.Sprite = B.Use(sprite);
        image.SetNativeSize();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A flat rounded box drawn at the given size.</summary>
    public Image Box(string name, GameObject? parent, float w, float h, string fill, float x = 0, float y = 0, float radius = 40, string? stroke = null)
    {
        var key = $"box/{w}x{h}/{radius}/{fill}/{stroke}";
        var sprite = Art.Generated(key, new Vector2(w, h), ArtLibrary.RoundedRect(w, h, radius, fill, stroke));
        return Picture(name, parent, sprite, x, y);
    }

    /// <summary>A full-screen shade behind a pop-up that also keeps presses from reaching what is under it.</summary>
    public void Shade(GameObject panel, float alpha = 0.55f)
    {
        var image = panel.AddComponent<Image>();
        image.Sprite = B.Use(Art.PlainFill("#ffffff"));
        image.Color = new Rgba(0.24f, 0.12f, 0.3f, alpha);
        image.RaycastTarget = false;
        panel.AddComponent<PointerBlocker>();
        FillScreen(panel);
    }

    public TextLabel Label(string name, GameObject? parent, string text, float size, string colour, float x = 0, float y = 0, float w = 800, float h = 0)
    {
        var o = Empty(name, parent, x, y);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Rgba.Hex(colour);
        label.Size = new Vector2(w, h > 0 ? h : size * 1.6f);
        return label;
    }

    /// <summary>A label with a soft white outline, for text over busy art.</summary>
    public TextLabel Title(string name, GameObject? parent, string text, float size, string colour, float x = 0, float y = 0, float w = 800)
    {
        var label = Label(name, parent, text, size, colour, x, y, w);
        label.Outline = Rgba.White;
        label.OutlineWidth = Math.Max(3f, size / 10f);
        return label;
    }

    /// <summary>A pressable picture; <paramref name="onClick"/> runs when it is clicked.</summary>
    public Button Button(string name, GameObject? parent, string key, float x, float y, Action onClick) =>
        Button(name, parent, Art.Get(key), x, y, onClick);

    public Button Button(string name, GameObject? parent, Sprite sprite, float x, float y, Action onClick)
    {
        var image = Picture(name, parent, sprite, x, y);
        image.RaycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        button.AddListener(onClick);
        AtLeastAFinger(button);
        return button;
    }

    /// <summary>
    /// The least a press area may be, in world units: 62 window pixels at 540x1200, a finger's press on a
    /// phone of that shape.
    /// </summary>
    public const float FingerUnits = 124f;

    /// <summary>Widens a small picture's press area (not its picture) to a finger's size, centred on it.</summary>
    public static void AtLeastAFinger(Button button)
    {
        var size = button.AreaSize;
        var scale = button.gameObject.LossyScale;
        // A holder shrunk for good makes the area larger; a pop-up's card waiting grown (or at 0) does not.
        var w = Math.Max(size.X, FingerUnits / Math.Clamp(Math.Abs(scale.X), 0.01f, 1f));
        var h = Math.Max(size.Y, FingerUnits / Math.Clamp(Math.Abs(scale.Y), 0.01f, 1f));
        if (w > size.X || h > size.Y) button.HitSize = new Vector2(w, h);
    }

    /// <summary>Sizes the press area afresh after a button's picture was drawn at another size.</summary>
    public static void Repress(Button button)
    {
        button.HitSize = null;
        AtLeastAFinger(button);
    }

    /// <summary>A pill button (OK, YES, NO...) on a pop-up card, drawn at <see cref="CardPillSize"/>.</summary>
    public Button CardPill(string name, GameObject card, string key, float x, float y, Action onClick)
    {
        var button = Button(name, card, key, x, y, onClick);
        button.gameObject.GetComponent<Image>()!.Size = CardPillSize;
        Repress(button);
        return button;
    }

    /// <summary>
    /// A panel card's close button at its top right corner; the Escape key presses it too. It is drawn
    /// larger than its art so that on a card shrunk to its open scale it is still a finger's size.
    /// </summary>
    public Button CloseButton(GameObject card, string name, Action onClick)
    {
        var size = card.GetComponent<Image>()?.Size ?? Vector2.Zero;
        var button = Button(name, card, "ui/button_close", size.X / 2 - 50, size.Y / 2 - 60, onClick);
        var image = button.gameObject.GetComponent<Image>()!;
        image.Size *= CloseButtonGrowth;
        Repress(button);
        button.gameObject.AddComponent<CloseOnEscape>();
        return button;
    }

    /// <summary>
    /// A pop-up panel: an inactive full-screen object whose first child is the card that scales. The card
    /// waits at <paramref name="closedScale"/> (where a close leaves it: 1.2 unless the panel's close says
    /// otherwise), so the first opening animates exactly as every later one does.
    /// </summary>
    public (GameObject Panel, GameObject Card) Panel(string name, GameObject? parent, string cardName, string title, string cardKey = "ui/panel", float closedScale = 1.2f)
    {
        var panel = Empty(name, parent);
        Shade(panel);
        var card = Picture(cardName, panel, cardKey).gameObject;
        card.LocalScale = new Vector3(closedScale, closedScale, 0);
        var cardImage = card.GetComponent<Image>()!;
        var ribbonY = cardImage.Size.Y / 2f - 96f;
        Title("Heading", card, title, 64, "#ffffff", 0, ribbonY, 700).Outline = Rgba.Hex("#d6458a");
        panel.SetActive(false);
        return (panel, card);
    }
}
