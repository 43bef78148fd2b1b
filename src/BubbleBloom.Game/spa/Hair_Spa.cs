using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// On the hair: the scissors (anything tagged "Player") cut the fringe as the player draws them along
/// it. The first touch sets the hair swaying and the blades snipping; each lock the blades pass is cut
/// where it hangs and falls away from her face, with a puff of snips. The snipping sound plays while
/// the held scissors cut and stops when they are let go. When all eight locks are cut the scissors
/// leave and the chore finale plays.
/// </summary>
public sealed class Hair_Spa : Component, ITriggerHandler
{
    public List<GameObject> all_Hair = new();
    /// <summary>The scissors that cut: the dragged pair, whose animator snips its blades.</summary>
    public GameObject scisor = null!;
    /// <summary>A puff of snips, played where each lock is cut.</summary>
    public ParticleEffect part = null!;
    public GameObject next_btn = null!;

    /// <summary>Where the scissors leave to when every lock is cut, under their holder: off the screen (a wide one, whose tools wait on a shelf at the right, sends them off that side).</summary>
    public float ScissorsExitX = -1500f;
    /// <summary>Seconds after the last lock before the scissors leave, then before the finale, then before the next button.</summary>
    public static readonly float[] EndWaits = { 0.5f, 0.7f, 1f };

    private readonly HashSet<GameObject> cut = new();
    private bool started;
    private bool finished;

    /// <summary>How many locks have been cut.</summary>
    public int CutCount => cut.Count;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.Tag != "Player") return;
        StartCutting();
    }

    private void StartCutting()
    {
        if (started) return;
        started = true;
        gameObject.RequireComponent<BoxCollider2D>().Enabled = false;
        part.gameObject.SetActive(true);
        Snipping(true);
    }

    /// <summary>A lock touched by the scissors: it is cut where it hangs.</summary>
    public void Cut(GameObject lockOfHair, GameObject by)
    {
        if (finished || by.Tag != "Player" || !cut.Add(lockOfHair)) return;
        StartCutting();
        Snipping(true);
        lockOfHair.GetComponent<Collider2D>()!.Enabled = false;
        part.gameObject.Position = lockOfHair.Position;
        part.Play();
        Drop(lockOfHair, gameObject.Position);
        if (cut.Count >= all_Hair.Count) StartRoutine(AllCut());
    }

    protected override void Update()
    {
        // Let go mid-fringe: the blades and the sound rest until the next lock is cut.
        if (started && !finished && scisor.GetComponent<SpaTool>() is { IsHeld: false }) Snipping(false);
    }

    private void Snipping(bool on)
    {
        var sound = SoundManager.Instance?.Fail;
        gameObject.RequireComponent<Animator>().Enabled = on;
        scisor.RequireComponent<Animator>().Enabled = on;
        // Straight on the source: the cutting sound plays whatever the effects switch says.
        if (on && sound is { IsPlaying: false })
        {
            sound.Play();
            SoundManager.Instance!.TieLoop(sound, this);
        }
        else if (!on && sound is { IsPlaying: true }) sound.Stop();
    }

    private IEnumerator AllCut()
    {
        finished = true;
        scisor.GetComponent<SpaTool>()?.SendAway();
        yield return Wait.Seconds(EndWaits[0]);
        Snipping(false);
        Tweens.LocalMoveX(scisor, ScissorsExitX, 1f).SetEase(Ease.InBack);
        yield return Wait.Seconds(EndWaits[1]);
        SpaChore.FinaleSteps();
        yield return Wait.Seconds(EndWaits[2]);
        next_btn.SetActive(true);
    }

    /// <summary>A cut lock falls under gravity, flicked outwards, away from the middle of her face, and turning as it goes.</summary>
    private static void Drop(GameObject lockOfHair, Vector3 middle)
    {
        var side = lockOfHair.Position.X < middle.X ? -1f : 1f;
        var body = lockOfHair.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(side * 320f, 120f);
        body.AngularVelocity = side * 160f;
        body.GravityScale = 0.9f;
    }
}

/// <summary>A lock of the fringe: the scissors passing over it cut it.</summary>
public sealed class HairLock : Component, ITriggerHandler
{
    public Hair_Spa Hair = null!;

    public void OnTriggerEnter2D(Collider2D other) => Hair.Cut(gameObject, other.gameObject);
}
