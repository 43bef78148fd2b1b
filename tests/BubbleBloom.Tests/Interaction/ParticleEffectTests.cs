/*
 * Plays particle effects in a simulated world and checks when they end, how often they report it,
 * and where their particles are. The Effect helper creates and configures an effect and counts its
 * Finished events; a test then calls Play and advances frames. An effect counts as playing until
 * its emission is over and its last particle has died. Particle positions are local to the
 * effect's object, which stands at (100, -300).
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

public class ParticleEffectTests
{
    /// <summary>
    /// The second result is a function because the count changes as the test runs; a plain int
    /// would be a copy fixed at zero.
    /// </summary>
    private static (ParticleEffect Effect, Func<int> Finished) Effect(InteractionWorld w, Action<ParticleEffect> configure)
    {
        var effect = w.Create("coinPS", 100, -300).AddComponent<ParticleEffect>();
        configure(effect);
        var finished = 0;
        effect.Finished += () => finished++;
        w.Frames();
        return (effect, () => finished);
    }

    /// <summary>
    /// The end time is the last emission plus one lifetime. A lone burst emits at time 0 and ends
    /// at 0.5 s, without waiting for its Duration of 1 s, while a stream emits for that second and
    /// ends at 1 + 0.3 = 1.3 s.
    /// </summary>
    [Theory]
    [InlineData(12, 0f, 0.5f, 12, 0.5)]    // a burst: all at once, gone after their lifetime
    [InlineData(0, 20f, 0.3f, 0, 1.3)]     // a stream of 20 a second for a second
    [InlineData(5, 10f, 0.3f, 5, 1.3)]     // both
    public void A_non_looping_effect_ends_and_raises_finished_once(int burst, float rate, float lifetime, int liveAtPlay, double endsAfter)
    {
        using var w = new InteractionWorld();
        var (effect, finished) = Effect(w, e =>
        {
            e.BurstCount = burst;
            e.RatePerSecond = rate;
            e.Duration = 1f;
            e.LifetimeMin = e.LifetimeMax = lifetime;
        });

        effect.Play();
        Assert.True(effect.IsPlaying);
        // No frame has run since Play, so the burst must be emitted by Play itself.
        Assert.Equal(liveAtPlay, effect.ParticleCount);
        var frames = 0;
        // The cap of 600 frames, ten seconds, makes an effect that does not end fail the test
        // instead of hanging it.
        while (effect.IsPlaying && frames < 600)
        {
            w.Frames();
            frames++;
        }

        Assert.Equal(1, finished());
        Assert.Equal(0, effect.ParticleCount);
        Assert.Equal(endsAfter, frames * InteractionWorld.FrameTime, 0.05);
        // A further second shows that Finished is not raised again once the effect is over.
        w.Seconds(1);
        Assert.Equal(1, finished());
        Assert.Equal(1, effect.PlayCount);
    }

    [Fact]
    public void A_looping_effect_keeps_going_until_stopped_and_then_plays_out()
    {
        using var w = new InteractionWorld();
        var (effect, finished) = Effect(w, e =>
        {
            e.Looping = true;
            e.BurstCount = 3;
            e.RatePerSecond = 10;
            e.Duration = 0.5f;
            e.LifetimeMin = e.LifetimeMax = 0.4f;
        });
        effect.Play();
        // Three seconds are six times the Duration, so only looping can keep it playing.
        w.Seconds(3);
        Assert.True(effect.IsPlaying);
        Assert.True(effect.ParticleCount > 0);

        effect.Stop();
        // Particles live 0.4 s, so half a second after Stop the last of them has died and Finished
        // is raised.
        w.Seconds(0.5);
        Assert.False(effect.IsPlaying);
        Assert.Equal(1, finished());
    }

    [Fact]
    public void Switching_the_object_off_clears_the_effect_without_finishing()
    {
        using var w = new InteractionWorld();
        var (effect, finished) = Effect(w, e => e.BurstCount = 10);
        effect.Play();
        effect.gameObject.SetActive(false);
        // Checked before any frame runs: switching off clears the particles at once, and the two
        // seconds below show that no late Finished follows.
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
        w.Seconds(2);
        Assert.Equal(0, finished());
    }

    [Fact]
    public void Particles_grow_fade_and_fall_over_their_life()
    {
        using var w = new InteractionWorld();
        var (effect, _) = Effect(w, e =>
        {
            e.BurstCount = 1;
            e.SpeedMin = e.SpeedMax = 100;
            e.Direction = 0;
            e.Spread = 0;
            e.Gravity = new Vector2(0, -200);
            e.LifetimeMin = e.LifetimeMax = 2f;
            e.StartSize = 10; e.EndSize = 30;
            e.StartColor = new Rgba(1, 1, 1, 1); e.EndColor = new Rgba(1, 0, 0, 0);
        });
        effect.Play();
        // One second is half of the 2 s lifetime, so size and alpha are midway: 20 between 10 and
        // 30, and 0.5 between 1 and 0. Direction 0 is along +x, giving 100 * 1 = 100, and gravity
        // gives -1/2 * 200 * 1 = -100.
        w.Seconds(1);

        var p = effect.Particles[0];
        Assert.Equal(0.5f, p.LifeFraction, 0.01f);
        Assert.Equal(20f, p.Size, 0.2f);
        Assert.Equal(0.5f, p.Color.A, 0.01f);
        Assert.Equal(100f, p.Position.X, 0.5f);   // local to the effect's object
        Assert.Equal(-100f, p.Position.Y, 2f);    // 1/2 g t^2
    }

    [Fact]
    public void Coins_flying_to_a_target_land_on_it_as_they_die()
    {
        using var w = new InteractionWorld();
        var counter = w.Create("coinTextObject", 300, 900);
        var (effect, finished) = Effect(w, e =>
        {
            e.BurstCount = 15;
            e.LifetimeMin = 0.8f;
            e.LifetimeMax = 1.2f;
            e.Target = counter;
        });
        effect.Play();
        // 300 - 100 = 200 across and 900 - (-300) = 1200 up.
        var targetLocal = new Vector2(200, 1200); // the counter seen from the effect at (100, -300)

        var closest = float.MaxValue;
        while (effect.IsPlaying)
        {
            // Only the last 3% of a life is sampled, about 0.024 to 0.036 s or one to two frames.
            // If nothing were sampled, closest would stay at float.MaxValue and the check below
            // would fail.
            foreach (var p in effect.Particles)
                if (p.LifeFraction > 0.97f) closest = Math.Min(closest, Vector2.Distance(p.Position, targetLocal));
            w.Frames();
        }

        Assert.True(closest < 60f, $"closest approach {closest}");
        Assert.Equal(1, finished());
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector2[] Run()
        {
            using var w = new InteractionWorld(seed: 7);
            var (effect, _) = Effect(w, e => { e.BurstCount = 8; e.RotationSpeedMax = 90; });
            effect.Play();
            w.Frames(10);
            // Positions are copied into an array before the world is disposed, and the two runs
            // are then compared element by element.
            return effect.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
