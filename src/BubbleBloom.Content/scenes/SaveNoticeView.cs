using System.Numerics;
using BubbleBloom.Content.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The notice that the game cannot be saved: a soft card near the top of every scene, a pink warning
/// badge and the message, drawn over everything but never in the way of a tap or in a photo.
/// </summary>
public static class SaveNoticeView
{
    private static readonly Vector2 CardSize = new(960, 180);
    private const float BadgeSide = 120;

    public static SaveNotice Install(GameWorld world, GameContent content)
    {
        var layer = world.CreateObject("SaveNoticeLayer");
        layer.DontDestroyOnLoad();
        layer.AddComponent<ScreenOverlay>();
        var notice = layer.AddComponent<SaveNotice>();
        var kit = new OverlayKit(world, content, "savenotice");
        notice.Maker = parent => Build(world, content, kit, parent);
        // Under the top bar of every scene (and under the top banner when there is one).
        notice.Placer = (card, unitsHeight) =>
            card.LocalPosition = new Vector3(0, unitsHeight / 2f - ScreenLayout.BannerBandOf(world) - 300, 0);
        return notice;
    }

    private static GameObject Build(GameWorld world, GameContent content, OverlayKit kit, GameObject parent)
    {
        var root = world.CreateObject(SaveNotice.ObjectName, parent);
        kit.Box("Shadow", root, CardSize, "#6a3a7a", null, 0, -10, 64).Color = Rgba.White.WithAlpha(0.25f);
        kit.Box("Card", root, CardSize, "#fff3f9", "#f08cbd", 0, 0, 64);
        var badge = Badge();
        kit.Picture("Badge", root, content.Art.Generated("savenotice/badge", new Vector2(BadgeSide), badge), new Vector2(BadgeSide), -CardSize.X / 2 + 40 + BadgeSide / 2, 0);
        var label = kit.Label("Text", root, SaveNotice.Message, 42, "#8a4fa3", 80, 0, 740);
        label.Size = new Vector2(740, 150);
        return root;
    }

    /// <summary>A round pink badge with a white exclamation mark.</summary>
    private static string Badge()
    {
        var s = BadgeSide;
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{s}\" height=\"{s}\" viewBox=\"0 0 120 120\">"
            + "<circle cx=\"60\" cy=\"60\" r=\"56\" fill=\"#ff7eb3\" stroke=\"#ffffff\" stroke-width=\"6\"/>"
            + "<rect x=\"51\" y=\"24\" width=\"18\" height=\"48\" rx=\"9\" fill=\"#ffffff\"/>"
            + "<circle cx=\"60\" cy=\"90\" r=\"10\" fill=\"#ffffff\"/></svg>";
    }
}
