using System.Numerics;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Spa;

/// <summary>The step-complete panel: its show, and which stage's girl its flags re-pose.</summary>
public class NextPhaseTests
{
    /// <summary>
    /// Carries nothing but the list of girls, which is what lets one class serve as the makeup,
    /// dress and accessories stage.
    /// </summary>
    private sealed class Stage : Component, IStageCharacters
    {
        public List<GameObject> All_Ch { get; } = new();
    }

    private sealed class Fixture : IDisposable
    {
        public readonly GameTestWorld T = new();
        public Next_Phase Panel = null!;
        public GameObject SpaGirl = null!, MakeupGirl = null!, DressGirl = null!, AccessoriesGirl = null!;

        public Fixture(bool phase, bool phase1, bool phase2, bool cleanin, bool withIcon = true, int chosen = 1)
        {
            // The chosen girl is saved before the scene loads, so code that reads the choice while
            // starting already finds it.
            T.Prefs.Write(PrefKeys.CharacterSelect, chosen);
            T.Load(b =>
            {
                TestScene.SoundManager(b);
                var spa = b.Create("Spa").AddComponent<Spa_Controller>();
                spa.fill_Image = b.Create("fill").AddComponent<Image>();
                spa.Final_part = b.Create("Final_part").AddComponent<ParticleEffect>();
                spa.taskTick = b.Create("taskTick");
                // Two girls per stage are the least that can show whether the saved choice is
                // used. With the default choice of 1 the tests look at the second one.
                for (var i = 0; i < 2; i++) spa.All_Ch.Add(Girl(b, "Spa" + i));
                SpaGirl = spa.All_Ch[1];
                MakeupGirl = StageWith(b, "Makeup", s => StageCharacters.Makeup = s);
                DressGirl = StageWith(b, "Dress", s => StageCharacters.Dress = s);
                AccessoriesGirl = StageWith(b, "Accessories", s => StageCharacters.Accessories = s);

                var o = b.Create("Next_Phase");
                // The panel starts at Y 900, and the show test later expects it at
                // Next_Phase.RestY.
                o.LocalPosition = new Vector3(0, 900, 0);
                var p = o.AddComponent<Next_Phase>();
                p.nextb = b.Create("nextb");
                p.backb = b.Create("backb");
                var bar = b.Create("Step_Complete");
                bar.AddComponent<Image>().Filled = true;
                // The bar begins empty, with its animator disabled and itself and its three
                // children switched off, so each later sign of life must come from the show.
                bar.GetComponent<Image>()!.FillAmount = 0;
                bar.AddComponent<Animator>().Enabled = false;
                for (var i = 0; i < 3; i++) b.Create("child" + i, bar).SetActive(false);
                bar.SetActive(false);
                p.Step_Complete = bar;
                p.Final_Part = b.Create("Final_Part").AddComponent<ParticleEffect>();
                p.Part.Add(b.Create("Part0").AddComponent<ParticleEffect>());
                p.Part.Add(b.Create("Part1").AddComponent<ParticleEffect>());
                p.bar_part = b.Create("bar_part").AddComponent<ParticleEffect>();
                p.downArrow = b.Create("downArrow");
                if (withIcon)
                {
                    p.taskIcon = b.Create("taskIcon");
                    // Switched off at first, so that finding it on after one frame shows the panel
                    // did it.
                    p.taskIcon.SetActive(false);
                }
                (p.Phase, p.Phase1, p.Phase2, p.Cleanin) = (phase, phase1, phase2, cleanin);
                Panel = p;
                // Must stay off until a test is ready, because switching the panel on is what
                // starts the show.
                o.SetActive(false);
            });
            // Lets the rest of the scene run for two frames before a test touches the panel.
            T.Frames(2);
        }

        /// <summary>
        /// This scale and height must agree with Untouched, or girls that never moved would fail
        /// the pose check.
        /// </summary>
        private static GameObject Girl(SceneBuilder b, string name)
        {
            var g = b.Create(name);
            g.LocalScale = new Vector3(2, 2, 1);
            g.LocalPosition = new Vector3(0, -442, 0);
            return g;
        }

        /// <summary>
        /// The caller passes the assignment as a delegate because each stage goes into a different
        /// StageCharacters property. The girl returned is the one at index 1, matching the
        /// fixture's default choice.
        /// </summary>
        private static GameObject StageWith(SceneBuilder b, string name, Action<IStageCharacters> register)
        {
            var stage = b.Create(name).AddComponent<Stage>();
            for (var i = 0; i < 2; i++) stage.All_Ch.Add(Girl(b, name + i));
            register(stage);
            return stage.All_Ch[1];
        }

        public void Dispose() => T.Dispose();
    }

    private static readonly (float Scale, float Y) Untouched = (2f, -442f);

    /// <summary>
    /// Compares the X scale and the Y position alone, within 0.001 and 0.01, which leaves room for
    /// rounding at the end of a movement.
    /// </summary>
    private static void AssertPose(GameObject girl, (float Scale, float Y) pose)
    {
        Assert.True(MathF.Abs(girl.LocalScale.X - pose.Scale) < 1e-3f && MathF.Abs(girl.LocalPosition.Y - pose.Y) < 1e-2f,
            $"{girl.Name}: expected scale {pose.Scale} at Y {pose.Y}, got {girl.LocalScale.X} at {girl.LocalPosition.Y}");
    }

    /// <summary>
    /// The makeover flags are ranked Phase, Phase1, Phase2, and the highest one set wins: with all
    /// three set, just the makeup girl moves. Cleanin is independent and adds the spa girl to
    /// whichever one that is.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> Flags => new()
    {
        // Phase, Phase1, Phase2, Cleanin, the stages whose girl moves
        { false, false, false, false, "" },
        { true, false, false, false, "Makeup" },
        { false, true, false, false, "Dress" },
        { false, false, true, false, "Accessories" },
        { false, true, true, false, "Dress" },
        { true, true, true, false, "Makeup" },
        { false, false, false, true, "Spa" },
        { true, false, false, true, "Makeup Spa" },
        { false, false, true, true, "Accessories Spa" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_first_set_makeover_flag_and_the_spa_flag_each_re_pose_their_own_girl(bool phase, bool phase1, bool phase2, bool cleanin, string moved)
    {
        using var f = new Fixture(phase, phase1, phase2, cleanin);
        f.Panel.gameObject.SetActive(true);
        // Longer than the slowest pose checked here, the makeup one at 1 s, so the girls are read
        // at rest.
        f.T.Seconds(1.2);
        // Without RemoveEmptyEntries the empty string of the first row would give a set holding
        // one empty name.
        var expected = moved.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        AssertPose(f.MakeupGirl, expected.Contains("Makeup") ? (1f, 52f) : Untouched);
        AssertPose(f.DressGirl, expected.Contains("Dress") ? (1f, 100f) : Untouched);
        AssertPose(f.AccessoriesGirl, expected.Contains("Accessories") ? (1f, 100f) : Untouched);
        AssertPose(f.SpaGirl, expected.Contains("Spa") ? (0.9f, 78f) : Untouched);
    }

    [Theory]
    [InlineData(true, 0.5, 1f)]   // the dress pose takes 0.5 s
    [InlineData(false, 0.5, 0.5f)] // the makeup pose takes 1 s: half-way at 0.5 s
    public void Each_pose_takes_its_own_time(bool dress, double after, float progress)
    {
        using var f = new Fixture(phase: !dress, phase1: dress, phase2: false, cleanin: false);
        f.Panel.gameObject.SetActive(true);
        f.T.Frames(1); // the panel starts on the frame after it is switched on
        f.T.Seconds(after);
        var girl = dress ? f.DressGirl : f.MakeupGirl;
        var endY = dress ? 100f : 52f;
        // Out-quad: half the time covers three quarters of the way.
        var eased = 1f - (1f - progress) * (1f - progress);
        // For makeup at 0.5 s, progress 0.5 eases to 0.75, so Y is -442 + 494 * 0.75 = -71.5. The
        // girl then moves at about 494 units a second, so the tolerance of 12 units forgives
        // roughly 24 ms of frame timing. The dress pose is finished by then and must be near 100.
        var y = -442f + (endY + 442f) * eased;
        Assert.True(MathF.Abs(girl.LocalPosition.Y - y) < 12f, $"expected about {y}, got {girl.LocalPosition.Y}");
    }

    [Fact]
    public void The_show_drops_the_panel_fills_the_bar_and_hides_the_stage_buttons_once()
    {
        using var f = new Fixture(false, false, false, false);
        var t = f.T;
        var p = f.Panel;
        var bar = p.Step_Complete;
        p.gameObject.SetActive(true);
        // One frame is enough for the immediate part: the bar, icon and particles come on and the
        // buttons go. The bar's children are still off and come on later, by the time it is full.
        t.Frames(1);
        Assert.True(bar.ActiveSelf);
        Assert.False(p.downArrow.ActiveSelf);
        Assert.True(p.taskIcon!.ActiveSelf);
        Assert.False(p.nextb.ActiveSelf);
        Assert.False(p.backb.ActiveSelf);
        Assert.True(p.Final_Part.IsPlaying && p.Part[0].IsPlaying && p.Part[1].IsPlaying);
        Assert.Equal(1, t.Plays("Confeti"));
        Assert.False(bar.GetChild(1).ActiveSelf);

        t.Seconds(0.35);
        Assert.Equal(1f, bar.GetComponent<Image>()!.FillAmount);
        Assert.False(bar.GetChild(0).ActiveSelf); // only children 1 and 2 come on
        Assert.True(bar.GetChild(1).ActiveSelf && bar.GetChild(2).ActiveSelf);
        Assert.True(bar.GetComponent<Animator>()!.Enabled);
        Assert.True(p.bar_part.IsPlaying);

        t.Seconds(0.7);
        Assert.Equal(Next_Phase.RestY, p.gameObject.LocalPosition.Y, 2);
        // Then it pulses between 1 and 1.07 for as long as it is there.
        var scales = new List<float>();
        // 90 frames are sampled to catch both ends of the pulse; the bounds allow for frames that
        // miss the exact turning points.
        for (var i = 0; i < 90; i++) { t.Frames(1); scales.Add(p.gameObject.LocalScale.X); }
        Assert.InRange(scales.Max(), 1.06f, 1.0701f);
        Assert.InRange(scales.Min(), 0.999f, 1.01f);

        // Switched off and on again, nothing runs a second time.
        p.gameObject.SetActive(false);
        t.Frames(2);
        p.gameObject.SetActive(true);
        t.Seconds(1);
        // The counts are totals since the scene loaded, so 1 means the second switch-on added
        // nothing.
        Assert.Equal(1, t.Plays("Confeti"));
        Assert.Equal(1, p.Final_Part.PlayCount);
        Assert.Equal(Next_Phase.RestY, p.gameObject.LocalPosition.Y, 2);
    }

    [Fact]
    public void Without_a_task_icon_the_show_runs_all_the_same()
    {
        // Leaves taskIcon unassigned, so the show has to pass over it.
        using var f = new Fixture(false, false, false, cleanin: true, withIcon: false);
        f.Panel.gameObject.SetActive(true);
        f.T.Seconds(1.2);
        // Asked of the world explicitly, since the other checks look only at the bar and the girl.
        Assert.Equal(0, f.T.World.FailureCount);
        Assert.Equal(1f, f.Panel.Step_Complete.GetComponent<Image>()!.FillAmount);
        AssertPose(f.SpaGirl, (0.9f, 78f));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_saved_girl_out_of_range_re_poses_girl_0(int saved)
    {
        // The stage has girls 0 and 1, so 7 lies past the end of the list and -1 before its start.
        using var f = new Fixture(false, false, false, cleanin: true, chosen: saved);
        f.Panel.gameObject.SetActive(true);
        f.T.Seconds(1.2);
        // Girl 0 is fetched from the controller because the fixture's SpaGirl is the one at index
        // 1.
        AssertPose(Spa_Controller.instance!.All_Ch[0], (0.9f, 78f));
        Assert.Equal(0, f.T.World.FailureCount);
    }
}
