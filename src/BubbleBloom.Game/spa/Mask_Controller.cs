using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The painting tip of the brush or the stick: each spot of its own look that it touches grows a sprite
/// mask, through which the painted layer shows, and counts in the stage's spot count.
/// </summary>
public sealed class Mask_Controller : Component, ITriggerHandler
{
    /// <summary>The uniform scale a painted spot grows to.</summary>
    public float Fil_Val = 1f;
    /// <summary>Seconds the growth takes.</summary>
    public float Fil_time = 0.3f;
    /// <summary>The spots this tip paints (the face mask's or the nose's).</summary>
    public SpotLook Paints = SpotLook.FaceMask;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.Tag != SpaChore.SpotTag)
        {
            Log.Info("do not");
            return;
        }
        if (!TreatableSpot.Is(other, Paints)) return;
        other.Enabled = false;
        other.gameObject.RequireComponent<SpriteMask>().Enabled = true;
        Tweens.Scale(other.gameObject, Fil_Val, Fil_time);
        Spa_Controller.instance!.CountSpot();
        if (SoundManager.Instance is { } sound) sound.PlayUnlessSounding(sound.Apply_Cream);
    }
}
