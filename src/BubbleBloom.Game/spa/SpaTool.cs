using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The drag every spa tool shares. A press takes hold of the tool where the pointer found it; each
/// frame while held the tool follows the pointer at that offset (keeping its own depth); the release
/// hops it back to where the press found it, turns a tilted tool upright and then runs the chore's
/// release check. One tool at a time is held: a tool switched off while held, or a press on another
/// tool, lets go of it. A release that finishes the chore decides it at once: from then on the tool
/// takes no more presses (not even during its hop back) and its release checks do nothing. A release
/// that leaves the chore unfinished brings the hand hint back <see cref="HintAgainAfter"/> seconds later,
/// pointing at the first of <see cref="Targets"/> still to be treated.
/// </summary>
public abstract class SpaTool : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    private static readonly Vector3 DefaultTilt = new(0, 0, -115);
    private static SpaTool? held;

    /// <summary>Seconds after a release that leaves the chore unfinished before the hand hint comes back.</summary>
    public const float HintAgainAfter = 2f;

    /// <summary>What this tool treats (spots, the face, the locks): a target whose collider is still on is still to do.</summary>
    public List<GameObject> Targets = new();

    private int releases;

    protected bool isDragging;
    protected Vector3 offset;
    protected Vector3 originalPosition;
    protected bool is_Clip;

    private bool completionBegun, rubbing;

    /// <summary>Set when the chore's completion has begun; the rubbing stops then, held or not.</summary>
    public bool CompletionBegun
    {
        get => completionBegun;
        protected set
        {
            completionBegun = value;
            if (value) StopRubbing();
        }
    }

    public bool IsHeld => isDragging;

    /// <summary>Plays the rubbing sound from the first drag frame and stops it at the release.</summary>
    protected virtual bool Rubs => false;

    /// <summary>Tilts to (0, 0, -115) over 0.5 s at the press and turns upright at the release.</summary>
    protected virtual bool Tilts => false;

    /// <summary>The turn a tilting tool takes while held.</summary>
    protected virtual Vector3 TiltAngles => DefaultTilt;

    /// <summary>Runs the release check when the hop back (or, for a tilting tool, the turn upright) ends.</summary>
    protected virtual bool HasReleaseCheck => false;

    /// <summary>Whether a release now finishes the chore (the release check will complete it after the hop).</summary>
    protected virtual bool Finishes => false;

    /// <summary>The hand hint hidden by every press.</summary>
    protected abstract GameObject PressHand { get; }

    protected virtual void OnPress() { }

    protected virtual void ReleaseCheck() { }

    public void OnPointerDown(PointerData data)
    {
        if (CompletionBegun || !gameObject.ActiveInHierarchy) return;
        if (held != null && held != this) held.LetGo();
        is_Clip = true;
        var w = data.WorldPosition;
        offset = gameObject.Position - new Vector3(w.X, w.Y, 0);
        isDragging = true;
        held = this;
        World.Pointer.Follow(gameObject, offset);
        originalPosition = gameObject.LocalPosition;
        if (Tilts) Tweens.LocalRotate(gameObject, TiltAngles, 0.5f);
        OnPress();
        PressHand.SetActive(false);
    }

    protected override void Update()
    {
        // The release went elsewhere (the tool was out of reach of input then): let go all the same.
        if (isDragging && !World.Pointer.IsDown) Release();
    }

    /// <summary>Every frame after the press while held (the engine moves the tool); the first one starts the rubbing sound.</summary>
    public void OnPointerDrag(PointerData data)
    {
        if (!isDragging || !is_Clip) return;
        if (Rubs && SoundManager.Instance is { } sound)
        {
            sound.HandRubbingPlay();
            sound.TieLoop(sound.Hand_Rubbing, this);
            rubbing = true;
        }
        is_Clip = false;
    }

    public void OnPointerUp(PointerData data)
    {
        if (isDragging) Release();
    }

    protected override void OnDisable()
    {
        if (isDragging) LetGo();
    }

    protected override void OnDestroy()
    {
        if (held == this) held = null;
        StopRubbing();
    }

    private void Release()
    {
        EndHold();
        var decided = HasReleaseCheck && !CompletionBegun && Finishes;
        if (decided) CompletionBegun = true;
        var jump = Tweens.LocalJump(gameObject, originalPosition, 3f, 1, 0.5f);
        var after = jump;
        if (Tilts) after = Tweens.LocalRotate(gameObject, Vector3.Zero, 0.5f);
        if (HasReleaseCheck) after.OnComplete(() => RunReleaseCheck(decided));
        if (!CompletionBegun) StartRoutine(HintAgain(++releases));
    }

    /// <summary>Lets go without a release check: the tool hops back and turns upright.</summary>
    private void LetGo()
    {
        EndHold();
        Tweens.LocalJump(gameObject, originalPosition, 3f, 1, 0.5f);
        if (Tilts) Tweens.LocalRotate(gameObject, Vector3.Zero, 0.5f);
    }

    private void EndHold()
    {
        World.Pointer.StopFollowing(gameObject);
        isDragging = false;
        is_Clip = false;
        if (held == this) held = null;
        StopRubbing();
    }

    /// <summary>Stops the rubbing sound if this tool started it.</summary>
    private void StopRubbing()
    {
        if (!rubbing) return;
        rubbing = false;
        SoundManager.Instance?.Hand_Rubbing?.Stop();
    }

    private void RunReleaseCheck(bool decided)
    {
        // Taken up again during the hop: the next release checks.
        if (!decided && (CompletionBegun || isDragging)) return;
        ReleaseCheck();
    }

    /// <summary>The hand hint once more, if the chore is still unfinished and the tool lies untouched since that release.</summary>
    private IEnumerator HintAgain(int release)
    {
        yield return Wait.Seconds(HintAgainAfter);
        if (release != releases || isDragging || CompletionBegun || !gameObject.ActiveInHierarchy) yield break;
        var left = WhatIsLeft();
        if (left == null) SpaChore.HintAgain(PressHand, null);
        else SpaChore.HintAgain(PressHand, left.Position);
    }

    /// <summary>The first target still to be treated, or null when the tool has no targets or all are done.</summary>
    public GameObject? WhatIsLeft()
    {
        foreach (var t in Targets)
            if (t.ActiveInHierarchy && t.GetComponent<Collider2D>() is { Enabled: true }) return t;
        return null;
    }

    /// <summary>The tool's work is over (it has been sent away or hidden): no more presses, and it follows the pointer no more.</summary>
    public void SendAway()
    {
        CompletionBegun = true;
        StopFollowing();
    }

    /// <summary>Stops following the pointer at once, without hopping back (the tool has been sent away).</summary>
    protected void StopFollowing()
    {
        World.Pointer.StopFollowing(gameObject);
        isDragging = false;
        is_Clip = false;
        if (held == this) held = null;
        StopRubbing();
    }
}
