using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Characters;

/// <summary>The girls' idle life, driven frame by frame through the real main loop with simulated time.</summary>
public class CharacterLifeTests
{
    private const double Frame = 1 / 60.0;
    private static readonly CharacterArt Art = new();

    private static void Run(RigWorld world, double seconds, Action? eachFrame = null)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            world.World.RunFrame(Frame);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Where a canvas point of a layer is drawn, in world units.</summary>
    private static Vector2 Drawn(CharacterRig rig, CharacterLayer layer, Vector2 canvas) =>
        Vector2.Transform(RigAnchors.ToRig(canvas), rig.Layer(layer).WorldMatrix);

    [Fact]
    public void Each_girl_blinks_both_eyes_briefly_every_two_to_five_seconds_out_of_step_with_the_others()
    {
        var world = new RigWorld(Art, 0, 1, 2, 3);
        var closedAt = world.Rigs.Select(_ => new List<double>()).ToArray();
        var frames = world.Rigs.Select(_ => new List<int>()).ToArray();
        var t = 0.0;
        var run = new int[world.Rigs.Count];
        Run(world, 30, () =>
        {
            t += Frame;
            for (var g = 0; g < world.Rigs.Count; g++)
            {
                var (closed, smiling) = world.Rigs[g].EyesClosed;
                Assert.False(smiling);
                if (closed && run[g] == 0) closedAt[g].Add(t);
                if (closed) run[g]++;
                else if (run[g] > 0) { frames[g].Add(run[g]); run[g] = 0; }
            }
        });
        for (var g = 0; g < world.Rigs.Count; g++)
        {
            Assert.InRange(closedAt[g].Count, 30 / 5, 30 / 2 + 1);
            // Closed for 120-150 ms: 7 to 9 frames of 1/60 s.
            Assert.All(frames[g], n => Assert.InRange(n, 7, 9));
            var gaps = closedAt[g].Zip(closedAt[g].Skip(1), (a, b) => b - a).ToList();
            Assert.All(gaps, gap => Assert.InRange(gap, 2.0, 5.2));
        }
        // No two girls share a rhythm.
        for (var a = 0; a < closedAt.Length; a++)
            for (var b = a + 1; b < closedAt.Length; b++)
                Assert.NotEqual(closedAt[a].Select(x => Math.Round(x, 2)), closedAt[b].Select(x => Math.Round(x, 2)));
    }

    [Fact]
    public void Standing_still_she_moves_between_two_frames_a_second_apart_with_her_feet_planted_and_her_hair_on_her_head()
    {
        var world = new RigWorld(Art, 2, 5);
        var rig = world.Rigs[0];
        var feet = new Vector2(RigAnchors.CanvasWidth / 2, RigAnchors.Floor);
        var sole = Drawn(rig, CharacterLayer.Body, feet);
        Matrix3x2[] Picture() => Enum.GetValues<CharacterLayer>().Select(l => rig.Layer(l).WorldMatrix).ToArray();

        Run(world, 0.5);
        var before = Picture();
        var (hairLow, hairHigh, chinLow, chinHigh) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        Run(world, 1, () =>
        {
            // Her soles stay on the floor line, her hair's crown stays on her skull, whatever the breath and sway.
            Assert.True(Vector2.Distance(sole, Drawn(rig, CharacterLayer.Body, feet)) < 0.01f);
            foreach (var hair in new[] { CharacterLayer.HairFront, CharacterLayer.HairBack, CharacterLayer.NewHairFront, CharacterLayer.HairBand })
                Assert.True(Vector2.Distance(Drawn(rig, CharacterLayer.Body, RigAnchors.Crown), Drawn(rig, hair, RigAnchors.Crown)) < 0.01f, $"{hair} left the crown");
            // Everything she wears breathes with her body.
            foreach (var worn in new[] { CharacterLayer.Outfit, CharacterLayer.Frock, CharacterLayer.Hands, CharacterLayer.Face, CharacterLayer.Eyes, CharacterLayer.Necklace })
                Assert.Equal(rig.Layer(CharacterLayer.Body).WorldMatrix, rig.Layer(worn).WorldMatrix);
            // So does what a scene lays on her face.
            Assert.Equal(rig.Layer(CharacterLayer.Body).WorldMatrix, rig.OnHer.WorldMatrix);
            var tip = Drawn(rig, CharacterLayer.HairFront, new Vector2(320, 900)).X;
            (hairLow, hairHigh) = (Math.Min(hairLow, tip), Math.Max(hairHigh, tip));
            var chin = Drawn(rig, CharacterLayer.Body, RigAnchors.Chin).Y;
            (chinLow, chinHigh) = (Math.Min(chinLow, chin), Math.Max(chinHigh, chin));
        });
        var after = Picture();
        Assert.NotEqual(before, after);
        // The sway and the breath are slight: a few units at the hair's ends and the chin, never a lurch.
        Assert.InRange(hairHigh - hairLow, 1f, 40f);
        Assert.InRange(chinHigh - chinLow, 0.5f, 14f);
        // The second girl is not in step with the first.
        Assert.NotEqual(rig.Layer(CharacterLayer.HairFront).WorldMatrix, world.Rigs[1].Layer(CharacterLayer.HairFront).WorldMatrix);
    }

    [Fact]
    public void Held_for_a_photo_every_girl_of_the_scene_keeps_her_eyes_open_then_blinks_again()
    {
        var world = new RigWorld(Art, 0, 1, 2, 3, 4, 5, 6, 7);
        Run(world, 0.4);
        world.Rigs[2].Life.Cheer();
        CharacterLife.HoldEyesOpen(world.Rigs[0].Root, 6f);
        Assert.All(world.Rigs, r => Assert.Equal((false, false), r.EyesClosed));
        Assert.Same(Art.Base(2, BaseLayer.Mouth), world.Rigs[2].ImageOf(CharacterLayer.OwnMouth).Sprite);
        // Six seconds hold more than one blink of every girl; none comes, and a tap's cheer waits too.
        world.Rigs[5].Life.Cheer();
        Run(world, 5.9, () => Assert.All(world.Rigs, r => Assert.False(r.EyesClosed.Closed)));
        var blinked = new bool[world.Rigs.Count];
        Run(world, 5.5, () => { for (var g = 0; g < blinked.Length; g++) blinked[g] |= world.Rigs[g].EyesClosed.Closed; });
        Assert.All(blinked, Assert.True);
    }

    [Fact]
    public void A_cheer_shows_the_happy_face_for_about_a_second_and_then_her_eyes_open_again()
    {
        var world = new RigWorld(Art, 4);
        var rig = world.Rigs[0];
        Run(world, 0.2);
        rig.Life.Cheer();
        Assert.Equal((true, true), rig.EyesClosed);
        Assert.Same(Art.Happy(4), rig.ImageOf(CharacterLayer.Lids).Sprite);
        Assert.Same(Art.HappyMouth(4), rig.ImageOf(CharacterLayer.OwnMouth).Sprite);
        Run(world, 0.9, () => Assert.Equal((true, true), rig.EyesClosed));
        Run(world, 0.15);
        Assert.Equal((false, false), rig.EyesClosed);
        Assert.Same(Art.Base(4, BaseLayer.Mouth), rig.ImageOf(CharacterLayer.OwnMouth).Sprite);
        // A second cheer in the middle of the first keeps her own mouth to come back to.
        rig.Life.Cheer();
        Run(world, 0.5);
        rig.Life.Cheer();
        Run(world, 1.1);
        Assert.Same(Art.Base(4, BaseLayer.Mouth), rig.ImageOf(CharacterLayer.OwnMouth).Sprite);
        // The next blink closes them with the plain lids again.
        Run(world, 5.5, () => { if (rig.EyesClosed.Closed) Assert.Same(Art.Blink(4), rig.ImageOf(CharacterLayer.Lids).Sprite); });
    }
}

/// <summary>Items drawn once on the shared canvas sit on every girl alike, while she moves.</summary>
public class ItemFitTests
{
    private static readonly CharacterArt Art = new();

    [Fact]
    public void An_item_worn_by_any_girl_is_the_same_picture_moving_with_the_part_of_her_it_sits_on()
    {
        var world = new RigWorld(Art, Enumerable.Range(0, Art.GirlCount).ToArray());
        foreach (var category in Enum.GetValues<ItemCategory>())
        {
            var sprite = Art.Item(category, 0);
            foreach (var rig in world.Rigs) rig.Wear(category, sprite);
        }
        for (var frame = 0; frame < 150; frame++)
        {
            world.World.RunFrame(1 / 60.0);
            if (frame % 10 != 0) continue;
            foreach (var rig in world.Rigs)
                foreach (var category in Enum.GetValues<ItemCategory>())
                {
                    var slot = rig.Slot(category);
                    Assert.Same(Art.Item(category, 0), slot.GetComponent<Image>()!.Sprite);
                    // Hairbands and hairdos move with her hair, everything else with her body.
                    var carrier = category is ItemCategory.HairBand or ItemCategory.Hair ? CharacterLayer.HairFront : CharacterLayer.Body;
                    Assert.Equal(rig.Layer(carrier).LocalMatrix, slot.LocalMatrix);
                    Assert.Equal(rig.ImageOf(carrier).Size, slot.GetComponent<Image>()!.Size);
                }
        }
    }
}

/// <summary>The blink's lids must hide every eye she can have, her own and the eye items.</summary>
public class LidCoverTests
{
    private static readonly CharacterArt Art = new();

    public static TheoryData<string> Eyes()
    {
        var data = new TheoryData<string>();
        for (var g = 0; g < Art.GirlCount; g++) data.Add($"girl {g}");
        for (var i = 0; i < Art.ItemCount(ItemCategory.Eyes); i++) data.Add($"item {i}");
        return data;
    }

    [Theory, MemberData(nameof(Eyes))]
    public void Closed_lids_cover_the_whole_eye(string eyes)
    {
        var p = eyes.Split(' ');
        var girl = p[0] == "girl" ? int.Parse(p[1]) : 3;
        var eye = p[0] == "girl" ? Art.Base(girl, BaseLayer.Eyes) : Art.Item(ItemCategory.Eyes, int.Parse(p[1]));
        const float scale = 0.25f;
        foreach (var lids in new[] { Art.Blink(girl), Art.Happy(girl) })
        {
            var e = eye.Source.Rasterize(scale);
            var l = lids.Source.Rasterize(scale);
            // Where the eye shows and the lid does not, in canvas units.
            var peeking = Enumerable.Range(0, e.Pixels.Length / 4).Where(k => e.Pixels[k * 4 + 3] > 96 && l.Pixels[k * 4 + 3] < 160)
                .Select(k => $"({k % e.Width / scale},{k / e.Width / scale})").ToList();
            Assert.True(peeking.Count == 0, $"{eyes}: the eyes show past the lids of {lids.Key} at {string.Join(" ", peeking)}");
        }
    }
}
