using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The keyboard's focus ring: a white candy outline with a pink rim around what Enter or Space would
/// press, gently breathing, over every scene and panel. It is laid over the screen, so no photo shows it,
/// and it is drawn only while the keys are in use.
/// </summary>
internal sealed class FocusRingView : Component
{
    /// <summary>How far the ring stands out from what it is on, in screen units.</summary>
    private const float Margin = 10f;
    private const float Thickness = 18f;

    private GameContent content = null!;
    private GameObject ring = null!;
    private Image image = null!;
    private Vector2 drawnSize;

    internal static void Install(GameWorld world, GameContent content)
    {
        var o = world.CreateObject("FocusRing");
        o.DontDestroyOnLoad();
        o.AddComponent<ScreenOverlay>();
        var view = o.AddComponent<FocusRingView>();
        view.content = content;
        view.ring = world.CreateObject("FocusRing_Outline", o);
        view.image = view.ring.AddComponent<Image>();
        view.image.RaycastTarget = false;
        view.ring.SetActive(false);
    }

    protected override void Update()
    {
        var target = World.Keys.RingTarget;
        if (target == null || World.Pointer.ScreenRect(target) is not { } r || r.Width < 1 || r.Height < 1)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        var screen = World.Screen;
        // Over everything else laid on the screen (ads, the consent form): the ring is the player's eye.
        gameObject.SetAsLastSibling();
        var size = new Vector2(r.Width, r.Height) / screen.Scale + new Vector2(2 * (Margin + Thickness / 2f));
        size = new Vector2(MathF.Round(size.X / 8f) * 8f, MathF.Round(size.Y / 8f) * 8f);
        if (size != drawnSize)
        {
            drawnSize = size;
            image.Sprite = World.Assets.UseSurviving(RingArt(size));
            image.Size = size;
        }
        var centre = screen.PixelToWorld(r.Center);
        ring.LocalPosition = new Vector3(centre.X, centre.Y, 0);
        var beat = (float)Math.Sin(World.Clock.RealTime * Math.PI * 2 / 1.2);
        var grow = 1f + 0.018f * (beat + 1f);
        ring.LocalScale = new Vector3(grow, grow, 1);
        image.Alpha = 0.88f + 0.12f * beat;
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    private Sprite RingArt(Vector2 size)
    {
        var radius = Math.Min(44f, Math.Min(size.X, size.Y) / 2f);
        string Rect(float inset, string stroke, float width, string extra = "") => FormattableString.Invariant(
            $"<rect x=\"{inset}\" y=\"{inset}\" width=\"{size.X - 2 * inset}\" height=\"{size.Y - 2 * inset}\" rx=\"{Math.Max(4, radius - inset)}\" fill=\"none\" stroke=\"{stroke}\" stroke-width=\"{width}\"{extra}/>");
        var body =
            Rect(Thickness / 2f, "#ffffff", Thickness, " stroke-opacity=\"0.75\"") +
            Rect(Thickness / 2f, "#e2337d", Thickness * 0.55f) +
            Rect(Thickness / 2f, "#fff6fb", Thickness * 0.2f);
        return content.Art.Generated(FormattableString.Invariant($"ui/focus-ring/{size.X}x{size.Y}"), size, body);
    }
}
