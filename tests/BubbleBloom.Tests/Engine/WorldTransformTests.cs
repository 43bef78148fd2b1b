/*
 * Checks that an object's kept world matrix stays equal to one computed afresh from its local
 * values and its parents. Expected does that computation by walking up the chain, and AssertNear
 * compares the two component by component. The main test builds a three-level branch beside a
 * separate tree, reads the matrices so they are kept, makes one named change and compares again.
 * The reads must come before the change, since a matrix first computed afterwards could not be
 * stale.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Tweens;

namespace BubbleBloom.Tests.Engine;

/// <summary>An object keeps its world matrix between reads: every change above it must still reach it.</summary>
public class WorldTransformTests
{
    /// <summary>Scale, then turn, then move, multiplied out up the chain of parents: what the kept matrix must equal.</summary>
    private static Matrix3x2 Expected(GameObject o)
    {
        var m = Matrix3x2.CreateScale(o.LocalScale.X, o.LocalScale.Y) *
                Matrix3x2.CreateRotation(o.LocalEulerAngles.Z * MathF.PI / 180f) *
                Matrix3x2.CreateTranslation(o.LocalPosition.X, o.LocalPosition.Y);
        // Numerics matrices act on row vectors, so the left factor applies first: the object's own
        // matrix, then its parent's, up to the root.
        return o.Parent == null ? m : m * Expected(o.Parent);
    }

    private static void AssertNear(Matrix3x2 expected, Matrix3x2 actual)
    {
        var e = new[] { expected.M11, expected.M12, expected.M21, expected.M22, expected.M31, expected.M32 };
        var a = new[] { actual.M11, actual.M12, actual.M21, actual.M22, actual.M31, actual.M32 };
        // Compared to three decimals, because the two sides may multiply in a different order and
        // round differently.
        for (var i = 0; i < e.Length; i++) Assert.Equal(e[i], a[i], 3);
    }

    /// <summary>
    /// Each name here needs a matching case in the switch of the test below; a name without one
    /// would leave the tree unchanged.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "grandparent moves", "grandparent turns", "grandparent grows", "parent moves", "parent turns back to nothing",
        "leaf moves", "leaf moves under another parent", "leaf goes to the root", "parent goes to the root of the scene",
        "branch goes under the other tree", "grandparent destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_world_matrix_follows_every_change_above_it(string change)
    {
        using var w = new TestWorld();
        var top = w.Create("Top");
        var middle = w.Create("Middle", top);
        var leaf = w.Create("Leaf", middle);
        var other = w.Create("Other");
        top.LocalPosition = new Vector3(100, 50, 0);
        top.LocalEulerAngles = new Vector3(0, 0, 30);
        middle.LocalPosition = new Vector3(10, -20, 0);
        // Uneven scale combined with a turn does not commute, so factors multiplied in the wrong
        // order give a visibly different matrix.
        middle.LocalScale = new Vector3(2, 0.5f, 1);
        middle.LocalEulerAngles = new Vector3(0, 0, -45);
        leaf.LocalPosition = new Vector3(3, 4, 0);
        other.LocalPosition = new Vector3(-300, 7, 0);
        other.LocalScale = new Vector3(3, 3, 1);
        // Read once so that every level keeps its matrix, and its inverse, before the change.
        AssertNear(Expected(leaf), leaf.WorldMatrix);
        leaf.Position = leaf.Position;

        switch (change)
        {
            case "grandparent moves": top.LocalPosition += new Vector3(7, 9, 0); break;
            case "grandparent turns": top.LocalEulerAngles = new Vector3(0, 0, 120); break;
            case "grandparent grows": top.LocalScale = new Vector3(1.5f, 2.5f, 1); break;
            case "parent moves": middle.LocalPosition = new Vector3(-40, 0, 0); break;
            case "parent turns back to nothing": middle.LocalEulerAngles = Vector3.Zero; break;
            case "leaf moves": leaf.LocalPosition = new Vector3(-8, 1, 0); break;
            case "leaf moves under another parent": leaf.SetParent(other); break;
            case "leaf goes to the root": leaf.SetParent(null); break;
            case "parent goes to the root of the scene": middle.SetParent(null); break;
            case "branch goes under the other tree": middle.SetParent(other); break;
            // The frame lets the destruction take effect; Expected then follows whatever parents
            // the objects have left.
            case "grandparent destroyed": top.Destroy(); w.Frames(1); break;
        }

        AssertNear(Expected(leaf), leaf.WorldMatrix);
        AssertNear(Expected(middle), middle.WorldMatrix);
        // Setting a world position goes through the parent's inverse, which must be the new one.
        leaf.Position = new Vector3(5, 6, 2);
        // Carrying the origin through the world matrix yields the object's world position in the
        // plane.
        var at = Vector2.Transform(Vector2.Zero, leaf.WorldMatrix);
        Assert.Equal(5f, at.X, 3);
        Assert.Equal(6f, at.Y, 3);
        // The matrix has no depth, so Z is checked on the local position, where it must arrive
        // unscaled.
        Assert.Equal(2f, leaf.LocalPosition.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-33.5f)]
    [InlineData(0.0001f)]
    public void The_local_matrix_is_scale_then_turn_then_move(float degrees)
    {
        // Without a parent the local and world matrices must agree. The negative Y scale adds
        // mirroring, and 0.0001 degrees lies next to the case of no turn at all.
        using var w = new TestWorld();
        var o = w.Create();
        o.LocalScale = new Vector3(2, -3, 1);
        o.LocalEulerAngles = new Vector3(0, 0, degrees);
        o.LocalPosition = new Vector3(11, 12, 13);
        AssertNear(Expected(o), o.LocalMatrix);
        AssertNear(Expected(o), o.WorldMatrix);
    }
}
