using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>One live particle, in the local space of the effect's object. Rotation in degrees.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Where free flight alone would have taken it (equals <see cref="Position"/> without a target).</summary>
    public Vector2 FreePosition;
    public float Age;
    public float Lifetime;
    public float Size;
    public Rgba Color;
    public float Rotation;
    public float RotationSpeed;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float LifeFraction => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A burst or stream of small sprites, simulated by the engine on game time and drawn by the host.
/// <see cref="Play"/> fires <see cref="BurstCount"/> particles at once and then emits
/// <see cref="RatePerSecond"/> for <see cref="Duration"/> seconds (again and again when looping). Each
/// particle leaves the object's centre (within <see cref="EmitRadius"/>) at a speed and angle drawn from the
/// configured ranges, falls under <see cref="Gravity"/>, turns, and blends its size and colour from start to
/// end over its life. With a <see cref="Target"/>, particles are drawn ever more strongly to it and land on it
/// as they die (coins flying to the counter). A non-looping effect raises <see cref="Finished"/> once it has
/// emitted everything and the last particle has died; switching the object off clears the effect.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;

    private Sprite? sprite;

    /// <summary>Each particle's picture; taken for the object's scene like any visual's.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = Hold(value); }
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }

    /// <summary>Starts again at the end of each emission cycle until stopped.</summary>
    public bool Looping { get; set; }
    /// <summary>Plays by itself whenever the component is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Particles fired at the start of each cycle.</summary>
    public int BurstCount { get; set; } = 20;
    /// <summary>Particles per second over <see cref="Duration"/>.</summary>
    public float RatePerSecond { get; set; }
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>At most this many particles live at once; extra ones are not emitted.</summary>
    public int MaxParticles { get; set; } = 300;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 200f;
    public float SpeedMax { get; set; } = 400f;
    /// <summary>The middle of the emission cone, in degrees (0 is right, 90 is up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>The full width of the emission cone, in degrees (360 sprays all round).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start anywhere within this radius of the centre.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Acceleration in local units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    public float StartSize { get; set; } = 40f;
    public float EndSize { get; set; } = 40f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White;
    /// <summary>Turning speed range in degrees per second.</summary>
    public float RotationSpeedMin { get; set; }
    public float RotationSpeedMax { get; set; }

    /// <summary>An object the particles fly to (its centre), if any.</summary>
    public GameObject? Target { get; set; }

    /// <summary>Raised when a non-looping effect has emitted everything and its last particle has died.</summary>
    public event Action? Finished;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>Starts a new emission cycle (particles still alive from before go on).</summary>
    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        Emit(BurstCount);
        if (!Looping && RatePerSecond <= 0) emitting = false;
    }

    /// <summary>Stops emitting; live particles play out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            count = 0;
            IsPlaying = false;
        }
    }

    /// <summary>Removes every live particle at once (emission goes on if playing).</summary>
    public void Clear() => count = 0;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!IsPlaying || dt <= 0) return;
        Advance(dt);
        if (emitting) EmitOverTime(dt);
        if (!emitting && count == 0)
        {
            IsPlaying = false;
            Raise(Finished, nameof(Finished));
        }
    }

    private void Advance(float dt)
    {
        var targetLocal = TargetInLocalSpace();
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.FreePosition += p.Velocity * dt;
            var t = p.LifeFraction;
            p.Position = targetLocal is { } goal ? Vector2.Lerp(p.FreePosition, goal, t * t) : p.FreePosition;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Rgba.Lerp(StartColor, EndColor, t);
            p.Rotation += p.RotationSpeed * dt;
            particles[kept++] = p;
        }
        count = kept;
    }

    private void EmitOverTime(float dt)
    {
        var active = Math.Min(dt, Math.Max(0f, Duration - cycleTime));
        cycleTime += dt;
        emitDebt += RatePerSecond * active;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
        if (cycleTime < Duration) return;
        if (Looping)
        {
            cycleTime -= Duration;
            emitDebt = 0;
            Emit(BurstCount);
        }
        else emitting = false;
    }

    private void Emit(int howMany)
    {
        if (howMany <= 0) return;
        var room = Math.Max(0, MaxParticles - count);
        howMany = Math.Min(howMany, room);
        if (particles.Length < count + howMany)
            Array.Resize(ref particles, Math.Max(count + howMany, Math.Min(MaxParticles, Math.Max(16, particles.Length * 2))));
        var random = World.EffectsRandom;
        for (var n = 0; n < howMany; n++)
        {
            var angle = (Direction + random.Range(-Spread / 2f, Spread / 2f)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var start = Vector2.Zero;
            if (EmitRadius > 0)
            {
                var a = random.Range(0f, MathF.Tau);
                start = new Vector2(MathF.Cos(a), MathF.Sin(a)) * EmitRadius * MathF.Sqrt(random.Value);
            }
            particles[count++] = new Particle
            {
                Position = start,
                FreePosition = start,
                Velocity = dir * random.Range(SpeedMin, SpeedMax),
                Lifetime = Math.Max(1e-3f, random.Range(LifetimeMin, LifetimeMax)),
                Size = StartSize,
                Color = StartColor,
                Rotation = random.Range(0f, 360f),
                RotationSpeed = random.Range(RotationSpeedMin, RotationSpeedMax),
            };
        }
    }

    private Vector2? TargetInLocalSpace()
    {
        if (Target == null || Target.IsDestroyed) return null;
        var p = Target.Position;
        return Matrix3x2.Invert(gameObject.WorldMatrix, out var inv) ? Vector2.Transform(new Vector2(p.X, p.Y), inv) : null;
    }
}
