namespace BubbleBloom.Platform;

/// <summary>A burst or stream of small sprites, simulated by the engine and drawn by the host.</summary>
public sealed class ParticleEffect : Component
{
    public Sprite? Sprite { get; set; }
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }

    public void Play() { IsPlaying = true; PlayCount++; }
    public void Stop() { IsPlaying = false; }
}
