/*
 * Checks the values that tweens write, one kind at a time: scale, move, rotate, fill, fade,
 * colour, plain value, jump and punch. A test makes a TestWorld, asks w.Tweens for a tween and
 * then steps the clock with Seconds or Frames, since nothing moves until time is advanced. A value
 * read partway shows the path taken, and one read after the full duration must sit on the end.
 * Where partway numbers are plain fractions of the way, linear ease is set before the first step.
 */
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Tweens;

public class TweenKindTests
{
    /// <summary>
    /// The distance covers all three axes at once, so a stray change on an axis that should hold
    /// still fails too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public enum TransformKind { Scale, ScaleVector, ScaleX, ScaleY, LocalMove, LocalMoveX, LocalMoveY }

    // Start (2, 4, 6) on the tweened property; halfway and end after a 1 s linear tween.
    [Theory]
    [InlineData(TransformKind.Scale, 3f, 4f, 5f, 4f, 4f, 4f)]
    [InlineData(TransformKind.ScaleVector, 6f, 4f, 3f, 10f, 4f, 0f)]
    [InlineData(TransformKind.ScaleX, 6f, 4f, 6f, 10f, 4f, 6f)]
    [InlineData(TransformKind.ScaleY, 2f, 7f, 6f, 2f, 10f, 6f)]
    [InlineData(TransformKind.LocalMove, 6f, 4f, 3f, 10f, 4f, 0f)]
    [InlineData(TransformKind.LocalMoveX, 6f, 4f, 6f, 10f, 4f, 6f)]
    [InlineData(TransformKind.LocalMoveY, 2f, 7f, 6f, 2f, 10f, 6f)]
    public void Transform_tweens_move_only_their_own_axes(TransformKind kind, float hx, float hy, float hz, float ex, float ey, float ez)
    {
        using var w = new TestWorld();
        var o = w.Create();
        var start = new Vector3(2, 4, 6);
        // One flag decides both where the start is written and what Read returns. A new scale kind
        // has to be added here, or the test would set and read the position while the scale is
        // tweened.
        var isScale = kind is TransformKind.Scale or TransformKind.ScaleVector or TransformKind.ScaleX or TransformKind.ScaleY;
        if (isScale) o.LocalScale = start; else o.LocalPosition = start;
        // Scale with a single number drives all three axes to it: from (2, 4, 6) towards 4,
        // halfway is (3, 4, 5). The last arm catches every other value, so a new kind without its
        // own arm would run LocalMoveY.
        var tween = kind switch
        {
            TransformKind.Scale => w.Tweens.Scale(o, 4f, 1f),
            TransformKind.ScaleVector => w.Tweens.Scale(o, new Vector3(10, 4, 0), 1f),
            TransformKind.ScaleX => w.Tweens.ScaleX(o, 10f, 1f),
            TransformKind.ScaleY => w.Tweens.ScaleY(o, 10f, 1f),
            TransformKind.LocalMove => w.Tweens.LocalMove(o, new Vector3(10, 4, 0), 1f),
            TransformKind.LocalMoveX => w.Tweens.LocalMoveX(o, 10f, 1f),
            _ => w.Tweens.LocalMoveY(o, 10f, 1f),
        };
        tween.SetEase(Ease.Linear);
        Vector3 Read() => isScale ? o.LocalScale : o.LocalPosition;

        w.Seconds(0.5);
        AssertNear(new Vector3(hx, hy, hz), Read());
        w.Seconds(0.5);
        Assert.Equal(new Vector3(ex, ey, ez), Read());
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Per_axis_tweens_on_one_object_combine()
    {
        using var w = new TestWorld();
        var o = w.Create();
        // No ease is set because only the end is checked. A tween that wrote the whole vector
        // could overwrite the other's axis; z keeps the 1 a new object starts with.
        w.Tweens.ScaleX(o, 3f, 1f);
        w.Tweens.ScaleY(o, 5f, 1f);
        w.Seconds(1);
        Assert.Equal(new Vector3(3, 5, 1), o.LocalScale);
    }

    [Fact]
    public void World_move_lands_on_the_world_position_under_a_moved_and_scaled_parent()
    {
        using var w = new TestWorld();
        var parent = w.Create("Parent");
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = w.Create("Child", parent);
        // The target is in world units, so the local end is ((300 - 100) / 2, (250 - 50) / 2) =
        // (100, 100). The child starts at the parent's origin, (100, 50) in the world, which puts
        // halfway at (200, 150).
        w.Tweens.Move(child, new Vector3(300, 250, 0), 1f).SetEase(Ease.Linear);

        w.Seconds(0.5);
        AssertNear(new Vector3(200, 150, 0), child.Position);
        w.Seconds(0.5);
        AssertNear(new Vector3(300, 250, 0), child.Position);
        AssertNear(new Vector3(100, 100, 0), child.LocalPosition);
    }

    // The shortest way turns each axis by at most half a turn; full turns the whole difference.
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 360f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 270f, RotateMode.Shortest, -45f)]
    [InlineData(-170f, 170f, RotateMode.Shortest, -180f)]
    [InlineData(0f, 7f, RotateMode.Shortest, 3.5f)]
    [InlineData(0f, 270f, RotateMode.Full, 135f)]
    [InlineData(350f, 10f, RotateMode.Full, 180f)]
    public void Rotation_takes_the_asked_way_and_lands_on_the_end_angle(float from, float to, RotateMode mode, float halfway)
    {
        using var w = new TestWorld();
        var o = w.Create();
        o.LocalEulerAngles = new Vector3(0, 0, from);
        // The shortest way from 350 to 10 is +20, not -340, so halfway reads 360: the angle is not
        // wrapped while it turns. That path would run on to 370, yet the end must read 10, the
        // angle that was asked for.
        w.Tweens.LocalRotate(o, new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);

        w.Seconds(0.5);
        Assert.Equal(halfway, o.LocalEulerAngles.Z, 2);
        w.Seconds(0.5);
        Assert.Equal(new Vector3(0, 0, to), o.LocalEulerAngles);
    }

    [Fact]
    public void Shortest_rotation_turns_each_axis_on_its_own()
    {
        using var w = new TestWorld();
        var o = w.Create();
        o.LocalEulerAngles = new Vector3(350, 20, 90);
        // No mode is given, so the numbers also pin Shortest as the default. After a quarter of
        // the time x has gone 5 of its +20 and y 10 of its -40, while z has no way to go.
        w.Tweens.LocalRotate(o, new Vector3(10, 340, 90), 1f).SetEase(Ease.Linear);
        w.Seconds(0.25);
        AssertNear(new Vector3(355, 10, 90), o.LocalEulerAngles);
    }

    [Fact]
    public void Title_wobble_rocks_between_its_rotation_and_7_degrees_for_ever()
    {
        using var w = new TestWorld();
        var title = w.Create("Title");
        var wobble = w.Tweens.LocalRotate(title, new Vector3(0, 0, 7), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        (double At, float Z)[] samples = { (0.5, 3.5f), (1.0, 7f), (1.25, 5.25f), (2.0, 0f), (2.5, 3.5f), (3.0, 7f) };
        var now = 0.0;
        // The samples hold absolute times but Seconds takes a step, hence the subtraction. At 1.25
        // s the tween is a quarter of the way back: 7 - 1.75 = 5.25.
        foreach (var (at, z) in samples)
        {
            w.Seconds(at - now);
            now = at;
            Assert.Equal(z, title.LocalEulerAngles.Z, 2);
        }
        w.Seconds(60);
        Assert.True(wobble.IsActive);
        Assert.False(wobble.IsComplete);
    }

    public enum PartKind { Fill, FadeImage, FadeText, FadeSprite }

    [Theory]
    [InlineData(PartKind.Fill)]
    [InlineData(PartKind.FadeImage)]
    [InlineData(PartKind.FadeText)]
    [InlineData(PartKind.FadeSprite)]
    public void Fill_and_fade_run_from_the_current_value(PartKind kind)
    {
        using var w = new TestWorld();
        var o = w.Create();
        var image = o.AddComponent<Image>();
        var label = o.AddComponent<TextLabel>();
        var sprite = o.AddComponent<SpriteRenderer>();
        // Starting from 0.2 tells a tween that reads the current value from one that assumes zero:
        // halfway to 1 is then 0.6, not 0.5.
        image.FillAmount = 0.2f;
        image.Color = new Rgba(0.1f, 0.2f, 0.3f, 0.2f);
        label.Color = new Rgba(0.1f, 0.2f, 0.3f, 0.2f);
        sprite.Color = new Rgba(0.1f, 0.2f, 0.3f, 0.2f);
        Func<float> read = kind switch
        {
            PartKind.Fill => () => image.FillAmount,
            PartKind.FadeImage => () => image.Color.A,
            PartKind.FadeText => () => label.Color.A,
            _ => () => sprite.Color.A,
        };
        var tween = kind switch
        {
            PartKind.Fill => w.Tweens.Fill(image, 1f, 2f),
            PartKind.FadeImage => w.Tweens.Fade(image, 1f, 2f),
            PartKind.FadeText => w.Tweens.Fade(label, 1f, 2f),
            _ => w.Tweens.Fade(sprite, 1f, 2f),
        };
        tween.SetEase(Ease.Linear);

        w.Seconds(1);
        Assert.Equal(0.6f, read(), 3);
        w.Seconds(1);
        Assert.Equal(1f, read());
        // A fade leaves the colour itself alone; a fill leaves the colour alone entirely.
        foreach (var c in new[] { image.Color, label.Color, sprite.Color })
            Assert.Equal((0.1f, 0.2f, 0.3f), (c.R, c.G, c.B));
        if (kind != PartKind.Fill) Assert.Equal(0.2f, image.FillAmount);
    }

    [Fact]
    public void Color_tween_blends_every_channel()
    {
        using var w = new TestWorld();
        var image = w.Create().AddComponent<Image>();
        image.Color = new Rgba(0, 0, 0, 0);
        w.Tweens.Color(image, new Rgba(1f, 0.5f, 0.2f, 1f), 1f).SetEase(Ease.Linear);
        w.Seconds(0.5);
        Assert.Equal(0.5f, image.Color.R, 3);
        Assert.Equal(0.25f, image.Color.G, 3);
        Assert.Equal(0.1f, image.Color.B, 3);
        Assert.Equal(0.5f, image.Color.A, 3);
        w.Seconds(0.5);
        Assert.Equal(new Rgba(1f, 0.5f, 0.2f, 1f), image.Color);
    }

    [Fact]
    public void A_colour_tween_keeps_its_alpha_when_the_tweens_before_it_end()
    {
        // The alpha is kept beside the slot: when ended tweens ahead of it are dropped, both move together.
        using var w = new TestWorld();
        var early = w.Create("Early").AddComponent<Image>();
        var image = w.Create("Steered").AddComponent<Image>();
        image.Color = new Rgba(0, 0, 0, 0);
        // Same kind and ease as the steered one, so all three share a lane and its slot moves down twice.
        w.Tweens.Color(early, new Rgba(1, 1, 1, 1), 0.1f).SetEase(Ease.Linear);
        // The delay holds this one back until the first has run its 0.1 s, and it ends at 0.3 s.
        // Both are over by the check at 0.5 s, when the steered tween is only halfway, at alpha
        // 0.4.
        w.Tweens.Color(early, new Rgba(0, 0, 0, 1), 0.2f).SetEase(Ease.Linear).SetDelay(0.1f);
        w.Tweens.Color(image, new Rgba(1f, 0.5f, 0.2f, 0.8f), 1f).SetEase(Ease.Linear);
        w.Seconds(0.5);
        Assert.Equal(new Rgba(0, 0, 0, 1), early.Color);
        Assert.Equal(0.4f, image.Color.A, 3);
        w.Seconds(0.5);
        Assert.Equal(new Rgba(1f, 0.5f, 0.2f, 0.8f), image.Color);
    }

    [Fact]
    public void Value_tween_hands_each_frame_value_to_its_setter()
    {
        using var w = new TestWorld();
        var seen = new List<float>();
        w.Tweens.Value(w.Create(), 10f, 20f, 0.1f, seen.Add).SetEase(Ease.Linear);
        w.Seconds(0.2);
        // Made between frames: it is stepped at 1/60 ... 6/60 = 0.1 s, the last value exactly 20, then no more.
        Assert.Equal(6, seen.Count);
        // Index 2 is the third step, at 3/60 = 0.05 s, which is halfway from 10 to 20.
        Assert.Equal(15f, seen[2], 3);
        Assert.Equal(20f, seen[^1]);
    }

    [Theory]
    [InlineData(1, 0.5f, 0.25, 200f)]
    [InlineData(2, 1f, 0.25, 200f)]
    [InlineData(2, 1f, 0.5, 0f)]
    [InlineData(2, 1f, 0.75, 200f)]
    public void Jump_in_place_peaks_at_its_power_and_lands_where_it_started(int jumps, float duration, double peakAt, float height)
    {
        using var w = new TestWorld();
        var o = w.Create();
        var start = new Vector3(40, -100, 0);
        o.LocalPosition = start;
        var done = 0;
        // The jumps share the duration: two in 1 s take 0.5 s apiece, so they peak at 0.25 and
        // 0.75 s and touch down at 0.5 s. With start and end the same, the whole offset in y comes
        // from the jump.
        w.Tweens.LocalJump(o, start, 200f, jumps, duration).OnComplete(() => done++);

        w.Seconds(peakAt);
        AssertNear(start + new Vector3(0, height, 0), o.LocalPosition, 0.5f);
        w.Seconds(duration - peakAt);
        Assert.Equal(start, o.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Jump_to_a_new_place_arcs_over_the_straight_path_and_ends_exactly_there()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var end = new Vector3(300, 100, 0);
        w.Tweens.LocalJump(o, end, 50f, 1, 1f).SetEase(Ease.Linear);
        w.Seconds(0.5);
        // The y value is 50 from the straight path plus 50 from the arc at its peak.
        AssertNear(new Vector3(150, 50 + 50, 0), o.LocalPosition);
        w.Seconds(0.5);
        Assert.Equal(end, o.LocalPosition);
    }

    [Fact]
    public void Jump_power_is_in_local_units_under_a_scaled_parent()
    {
        using var w = new TestWorld();
        var parent = w.Create("Parent");
        parent.LocalScale = new Vector3(100, 100, 1);
        var tool = w.Create("Tool", parent);
        tool.LocalPosition = new Vector3(1, 1, 0);
        // The tool rises 2 local units, from 1 to 3, which the parent's scale of 100 turns into
        // 300 in the world. Power taken as world units would lift it by just 0.02 locally.
        w.Tweens.LocalJump(tool, tool.LocalPosition, 2f, 1, 0.5f);
        w.Seconds(0.25);
        Assert.Equal(3f, tool.LocalPosition.Y, 2);
        Assert.Equal(300f, tool.Position.Y, 0);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Punch_swings_around_the_start_and_returns_exactly_to_it(float elasticity)
    {
        using var w = new TestWorld();
        var o = w.Create();
        var start = new Vector3(1.2f, 1.2f, 1f);
        o.LocalScale = start;
        var punch = w.Tweens.PunchScale(o, new Vector3(0.5f, 0.5f, 0), 1f, 5, elasticity);
        float highest = float.MinValue, lowest = float.MaxValue;
        // The punch lasts 60 frames. Stopping at 59 keeps the landing out of the samples, and the
        // one frame after the loop must finish it.
        for (var i = 0; i < 59; i++)
        {
            w.Frames(1);
            highest = Math.Max(highest, o.LocalScale.X);
            lowest = Math.Min(lowest, o.LocalScale.X);
            Assert.Equal(1f, o.LocalScale.Z);
        }
        // The highest x lies 0.35 to 0.5 above the start of 1.2, whatever the elasticity. The
        // swing below the start scales with it: at 0.5 it may reach 0.19 to 0.26, at 0 it must
        // stay within 0.01.
        Assert.InRange(highest, 1.55f, 1.7f);
        // How far it swings back past the start follows the elasticity.
        Assert.InRange(start.X - lowest, 0.4f * elasticity - 0.01f, 0.5f * elasticity + 0.01f);
        w.Frames(1);
        Assert.Equal(start, o.LocalScale);
        Assert.True(punch.IsComplete);
    }
}
