namespace BubbleBloom.Platform;

/// <summary>Fixed-step physics: falling bodies and trigger contacts between 2D colliders.</summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 0.02f;
    private readonly GameWorld world;
    private double accumulator;

    internal PhysicsWorld(GameWorld world) => this.world = world;

    public System.Numerics.Vector2 Gravity { get; set; } = new(0, -981f);

    public long StepCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        accumulator += deltaTime;
        while (accumulator >= FixedStep - 1e-7)
        {
            accumulator -= FixedStep;
            StepCount++;
        }
    }
}
