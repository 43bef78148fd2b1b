using System.Collections;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>A celebration shortly after the object starts: the cone animation, then the confetti burst.</summary>
public sealed class WinConfetti_Assistant : Component
{
    public Animator cone = null!;
    public ParticleEffect confeti = null!;

    protected override void Start() => StartRoutine(Celebrate());

    private IEnumerator Celebrate()
    {
        yield return new WaitForSeconds(0.4);
        cone.Enabled = true;
        yield return new WaitForSeconds(0.2);
        confeti.Play();
    }
}
