using System.Collections;
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// On the nose strip: once the stick has armed it, holding it peels it off; it falls, vanishes and the
/// chore finale plays, and the strip is gone for good.
/// </summary>
public sealed class PitchNose_Mover : Component, IPointerDragHandler
{
    public GameObject Hand = null!;
    public Drag_Stick Drag_Stick = null!;
    public GameObject next_btn = null!;

    /// <summary>How much harder than gravity the peeled strip falls: from her nose to below the screen in 0.8 s.</summary>
    public const float FallGravityScale = 5f;

    public void OnPointerDrag(PointerData data)
    {
        if (!Drag_Stick.IsDone) return;
        Hand.SetActive(false);
        gameObject.RequireComponent<Animator>().Enabled = true;
        gameObject.RequireComponent<BoxCollider2D>().Enabled = false;
        StartRoutine(LoadWait());
        Drag_Stick.IsDone = false;
    }

    private IEnumerator LoadWait()
    {
        yield return Wait.Seconds(0.519);
        // The peel is over: the body moves the strip from here on, and it is flung down off the screen
        // before it is switched off.
        gameObject.RequireComponent<Animator>().Enabled = false;
        var body = gameObject.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(260f, -420f);
        body.GravityScale = FallGravityScale;
        body.AngularVelocity = -160f;
        yield return Wait.Seconds(0.8);
        gameObject.RequireComponent<SpriteRenderer>().Enabled = false;
        yield return Wait.Seconds(0.5);
        SpaChore.FinaleSteps();
        yield return Wait.Seconds(1);
        next_btn.SetActive(true);
        gameObject.Destroy();
    }
}
