using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// On the hair: the scissors (anything tagged "Player") touching it swap for an animated pair that
/// cuts eight locks, which fall one by one; then the scissors leave and the chore finale plays.
/// </summary>
public sealed class Hair_Spa : Component, ITriggerHandler
{
    public List<GameObject> all_Hair = new();
    public GameObject scisor = null!;
    public ParticleEffect part = null!;
    public GameObject next_btn = null!;

    /// <summary>Seconds before each step of the cut: eight drops, then the scissors leave, the finale, the next button.</summary>
    public static readonly float[] StepWaits = { 0.5f, 0.4f, 0.4f, 0.4f, 1.7f, 1.4f, 0.7f, 0.5f, 0.5f, 0.7f, 1f };

    public void OnTriggerEnter2D(Collider2D other)
    {
        var scissors = other.gameObject;
        if (scissors.Tag != "Player") return;
        gameObject.RequireComponent<Animator>().Enabled = true;
        scisor.SetActive(true);
        gameObject.RequireComponent<BoxCollider2D>().Enabled = false;
        scissors.SetActive(false);
        StartRoutine(LoadHair());
        part.gameObject.SetActive(true);
        // Straight on the source: the cutting sound plays whatever the effects switch says.
        if (SoundManager.Instance is { } sound)
        {
            sound.Fail?.Play();
            sound.TieLoop(sound.Fail, this);
        }
    }

    private IEnumerator LoadHair()
    {
        for (var i = 0; i < 8; i++)
        {
            yield return Wait.Seconds(StepWaits[i]);
            Drop(all_Hair[i], i);
        }
        part.Stop();
        yield return Wait.Seconds(StepWaits[8]);
        gameObject.RequireComponent<Animator>().Enabled = false;
        scisor.RequireComponent<Animator>().Enabled = false;
        SoundManager.Instance?.Fail?.Stop();
        Tweens.LocalMoveX(scisor, -1500f, 1f).SetEase(Ease.InBack);
        yield return Wait.Seconds(StepWaits[9]);
        SpaChore.FinaleSteps();
        yield return Wait.Seconds(StepWaits[10]);
        next_btn.SetActive(true);
    }

    /// <summary>A lock falls under gravity, drifting a little and turning as it goes.</summary>
    private static void Drop(GameObject lockOfHair, int i)
    {
        var body = lockOfHair.AddComponent<Rigidbody2D>();
        var side = i % 2 == 0 ? -1f : 1f;
        body.Velocity = new Vector2(side * 60f, 40f);
        body.AngularVelocity = side * 70f;
        body.GravityScale = 0.6f;
    }
}
