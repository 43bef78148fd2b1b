using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// Keeps an overlay no more opaque than something it belongs with: once the source has been fully
/// shown, the overlay fades as the source fades (dirt rinsed off with the grime, the painting guide
/// wiped off with the mask).
/// </summary>
public sealed class FadeAlong : Component
{
    public Func<float> SourceAlpha = () => 1f;
    private bool armed;

    protected override void Update()
    {
        var source = SourceAlpha();
        if (!armed)
        {
            armed = source >= 0.999f;
            return;
        }
        var image = gameObject.GetComponent<Image>();
        if (image != null && image.Alpha > source) image.Alpha = source;
    }
}
