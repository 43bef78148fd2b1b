using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>Small helpers that scene code builds its screens with: pictures, labels, buttons and panels.</summary>
public sealed class SceneKit
{
    public SceneKit(SceneBuilder builder, GameContent content)
    {
        B = builder;
        Art = content.Art;
        Content = content;
    }

    public SceneBuilder B { get; }
    public ArtLibrary Art { get; }
    public GameContent Content { get; }

    /// <summary>World units visible from the centre to the top edge of the screen.</summary>
    public float Top => B.World.Screen.UnitsHeight / 2f;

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
        image.Sprite = B.Use(Art.Generated("box/white", new Vector2(16, 16), ArtLibrary.RoundedRect(16, 16, 0, "#ffffff", null)));
        image.Size = new Vector2(ScreenInfo.DesignWidth, Top * 2 + 200);
        image.Color = new Rgba(0.24f, 0.12f, 0.3f, alpha);
        image.RaycastTarget = false;
        panel.AddComponent<PointerBlocker>().Size = image.Size;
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
        return button;
    }

    /// <summary>A pop-up panel: an inactive full-screen object whose first child is the card that scales.</summary>
    public (GameObject Panel, GameObject Card) Panel(string name, GameObject? parent, string cardName, string title, string cardKey = "ui/panel")
    {
        var panel = Empty(name, parent);
        Shade(panel);
        var card = Picture(cardName, panel, cardKey).gameObject;
        card.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var cardImage = card.GetComponent<Image>()!;
        var ribbonY = cardImage.Size.Y / 2f - 96f;
        Title("Heading", card, title, 64, "#ffffff", 0, ribbonY, 700).Outline = Rgba.Hex("#d6458a");
        panel.SetActive(false);
        return (panel, card);
    }
}
