/*
 * Plays a one-second, non-looping clip in a headless world and samples it before and after its
 * end, where the pose must stay put and the finish event must come once.
 */
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

public class AnimatorTests
{
    // A one-second lean that ends at its last pose, with and without a listener for its end.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_state_that_ends_holds_its_last_pose_and_tells_its_listeners_once(bool listening)
    {
        using var f = new EngineFixture();
        Animator? animator = null;
        f.Load("S", b =>
        {
            animator = b.Create("Camera").AddComponent<Animator>();
            animator.AddState(new AnimationClip("Lean", 1f, false, (o, t) => o.LocalScale = new Vector3(1 + t, 1 + t, 1)));
            animator.DefaultState = "Lean";
        });
        var ended = new List<string>();
        if (listening) animator!.StateFinished += ended.Add;
        // Part way through: the scale is 1 + t, so this range means t lies between 0.1 and 0.9.
        f.Frames(30);
        Assert.Empty(ended);
        Assert.InRange(animator!.gameObject.LocalScale.X, 1.1f, 1.9f);
        // Well past the end, t must stay at 1, giving scale 2.
        f.Frames(60);
        Assert.Equal(2f, animator.gameObject.LocalScale.X, 3);
        Assert.Equal(listening ? new[] { "Lean" } : Array.Empty<string>(), ended);
    }
}
