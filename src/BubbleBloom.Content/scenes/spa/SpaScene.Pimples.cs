/*
 * Builds the pimple chore, where two dragged tools follow each other: the swab, then the
 * extractor. Both aim at one target box over the face rather than at single pimples. Their
 * triggers share one animator, whose clips show a tool visiting each pimple in turn. PimpleTool
 * makes the dragged tools and WorkClip makes the clips. BuildPimples must run third, after the
 * mask, so that its holders and next button get index 2.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- 3: pimples ----

    private static readonly Vector2[] PimpleAt = { new(222, 394), new(414, 382), new(352, 468) };

    private void BuildPimples()
    {
        var root = ChoreRoots(3, out var face);
        var target = kit.Empty("Face", face, Face(RigAnchors.FaceCentre).X, Face(RigAnchors.FaceCentre).Y - 20);
        target.Tag = Pimple_Trigger.FaceTag;
        Box(target, 300, 240, spotsLayer);

        var halos = new List<Image>();
        var dots = new List<Image>();
        var bits = new List<GameObject>();
        // The halos, dots and bits are filled together, so index i is the same pimple in each, and
        // the order of PimpleAt is also the order of the visits.
        for (var i = 0; i < PimpleAt.Length; i++)
        {
            var at = Face(PimpleAt[i]);
            var halo = Overlay($"Pimple_{i}", face, "spa/pimple_halo", at, 1.3f);
            var dot = Overlay($"dot_{i}", halo.gameObject, "spa/pimple_dot", Vector3.Zero, 0.85f);
            halos.Add(halo);
            dots.Add(dot);
            bits.Add(kit.Picture($"Last_{i}", face, "spa/pimple", at.X, at.Y + 3).gameObject);
            bits[i].SetActive(false);
        }

        // The tool shown working on her face: the swab dabs for "Tool1", the extractor presses for "Tool2".
        var animated = kit.Empty("Tool", face);
        var swab = kit.Picture("Swab", animated, "spa/tool_swab", 0, 0);
        var extractor = kit.Picture("Extractor", animated, "spa/tool_extractor", 0, 0);
        foreach (var img in new[] { swab, extractor })
        {
            img.gameObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
            img.Alpha = 0;
        }
        var animator = animated.AddComponent<Animator>();
        var spots = PimpleAt.Select(p => Face(p)).ToArray();
        animator.AddState(WorkClip("Tool1", swab, spots, 0.45f, 0.45f, 1.8f));
        animator.AddState(WorkClip("Tool2", extractor, spots, 0.6f, 0.6f, 2.2f));
        animator.AddTrigger("Tool1", "Tool1");
        animator.AddTrigger("Tool2", "Tool2");

        // The second tool is built first because the first one needs its object and its next
        // button.
        var second = PimpleTool(root, 1, "spa/tool_extractor", out var secondTrigger);
        second.Tool_Change = false;
        second.Targets.Add(target);
        second.Hand = Hand("Hand_3b", root, 320, -20);
        second.Hand_Pos = new Vector3(150, 300, 0);
        secondTrigger.Tool = animator;
        secondTrigger.Last = bits;
        secondTrigger.dot = dots;
        // Made once and shared: each NextButton call adds to nextButtons, so another one here
        // would shift the indexes StartChore uses for later chores.
        secondTrigger.next_btn = NextButton("next_btn_3", () => StartChore(3));
        second.gameObject.SetActive(false);

        var first = PimpleTool(root, 0, "spa/tool_swab", out var firstTrigger);
        first.Tool_Change = true;
        first.Targets.Add(target);
        first.Hand = Hand("Hand_3", root, 320, -20);
        first.Hand_Pos = new Vector3(150, 300, 0);
        first.Ch_Image.AddRange(halos);
        first.Ch_Image.AddRange(dots);
        firstTrigger.Tool = animator;
        firstTrigger.next_Tool = second.gameObject;
        firstTrigger.tag_obj = target;
        firstTrigger.next_btn = secondTrigger.next_btn;
    }

    /// <summary>A pimple tool: its picture takes the press, its tip at the top touches the face.</summary>
    private Drag_Tool PimpleTool(GameObject root, int index, string key, out Pimple_Trigger trigger)
    {
        var image = kit.Picture($"Drag_Tool_{index}", root, key, 780, -127);
        var o = image.gameObject;
        o.LocalEulerAngles = new Vector3(0, 0, 28);
        var tool = o.AddComponent<Drag_Tool>();
        // The grab layer is set to collide with no other, so this box only takes the press;
        // contact with the face comes from the tip's box.
        Box(o, 140, 330, grabLayer, trigger: false);
        Kinematic(o);
        var tip = kit.Empty($"Tip_{index}", o, 0, 130);
        Box(tip, 64, 64, toolsLayer);
        trigger = tip.AddComponent<Pimple_Trigger>();
        return tool;
    }

    /// <summary>A tool that comes in, visits each spot with a little press, and goes, over <paramref name="length"/> seconds.</summary>
    private static AnimationClip WorkClip(string name, Image tool, Vector3[] spots, float first, float step, float length) =>
        new(name, length, false, (_, t) =>
        {
            var o = tool.gameObject;
            var fadeIn = Math.Clamp(t / 0.2f, 0f, 1f);
            var fadeOut = Math.Clamp((length - t) / 0.25f, 0f, 1f);
            // The smaller of the two fades wins: in a clip of 1.8 seconds, alpha is back down to
            // 0.5 at t = 1.675.
            tool.Alpha = Math.Min(fadeIn, fadeOut);
            // Between visits the tool glides; at each visit it presses down briefly.
            var f = (t - first + step / 2f) / step;
            // The whole part of f picks the spot and its fraction the phase of the visit. For the
            // swab, first and step are 0.45, so t = 0.675 gives f = 1: at the second spot,
            // starting to press.
            var i = Math.Clamp((int)MathF.Floor(f), 0, spots.Length - 1);
            var j = Math.Clamp(i + 1, 0, spots.Length - 1);
            var local = Math.Clamp(f - MathF.Floor(f), 0f, 1f);
            // At t = 0 both clips have f = -0.5, whose fraction of 0.5 would start a glide to the
            // second spot, so a negative f holds the tool at the first.
            var glide = f < 0 ? 0 : local < 0.5f ? 0 : (local - 0.5f) * 2f;
            var at = Vector3.Lerp(spots[i], spots[j], glide * glide * (3 - 2 * glide));
            // Half a sine wave over the first half of the step, reaching 1 when local is 0.25.
            var press = local < 0.5f ? MathF.Sin(local * 2f * MathF.PI) : 0f;
            // The tip is at the top of the picture: the tool hangs below the spot it works on.
            o.LocalPosition = at + new Vector3(0, -80 + 10 * press, 0);
            // At full press the scale dips from 0.5 to 0.47; the 0.5 is the size the pictures were
            // built at.
            var s = 0.5f * (1f - 0.06f * press);
            o.LocalScale = new Vector3(s, s, 1);
        });
}
