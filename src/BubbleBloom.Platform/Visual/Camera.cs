using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// The view onto the world. The whole scene is drawn as this object sees it: move the object to pan or
/// shake the view, turn it to tilt the view, raise <see cref="Zoom"/> to zoom in. Presses are converted
/// from the screen to the world through the same view. The main camera is the one switched on most
/// recently in a live scene; with none, the view is the plain screen mapping (the camera at the origin).
/// </summary>
public sealed class Camera : Component
{
    private float zoom = 1f;

    /// <summary>How much bigger the world looks: 2 shows half as much of it, twice the size. Kept above zero.</summary>
    public float Zoom
    {
        get => zoom;
        set => zoom = value > 1e-3f ? value : 1e-3f;
    }

    /// <summary>From world units to view units (what the screen mapping then turns into pixels).</summary>
    public Matrix3x2 ViewMatrix =>
        (Matrix3x2.Invert(gameObject.WorldMatrix, out var inverse) ? inverse : Matrix3x2.Identity) * Matrix3x2.CreateScale(zoom);

    protected override void OnEnable() => World.Cameras.Add(this);
    protected override void OnDisable() => World.Cameras.Remove(this);
    protected override void OnDestroy() => World.Cameras.Remove(this);
}

/// <summary>The live cameras, the main one last.</summary>
public sealed class CameraSet
{
    private readonly List<Camera> cameras = new();

    internal void Add(Camera c)
    {
        cameras.Remove(c);
        cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>The camera the view follows, or null when there is none.</summary>
    public Camera? Main
    {
        get
        {
            for (var i = cameras.Count - 1; i >= 0; i--)
                if (cameras[i].IsActiveAndEnabled) return cameras[i];
            return null;
        }
    }

    /// <summary>World units to view units through the main camera (identity without one).</summary>
    public Matrix3x2 View => Main?.ViewMatrix ?? Matrix3x2.Identity;
}

/// <summary>
/// Everything under this object is drawn over the whole game and left out of frame captures: what the ad
/// network lays over the screen (banners) does not belong in the player's photo. The camera does not move it.
/// </summary>
public sealed class ScreenOverlay : Component { }
