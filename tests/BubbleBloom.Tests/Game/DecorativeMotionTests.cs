/*
 * Checks the motion that decorates screens: grid cells that grow in one by one, the win
 * celebration, and steady drifting. Each test builds a small scene in a GameTestWorld, runs a
 * known number of frames at 60 per second, and compares scales, positions or play counts. The grid
 * tests share one builder, which hands the grid over hidden, so that activating it is what starts
 * the motion.
 */
using System.Numerics;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class DecorativeMotionTests
{
    /// <summary>
    /// Resting positions of the cells, indexed by cell number, so a grid can have at most three
    /// cells.
    /// </summary>
    private static readonly Vector3[] Homes = { new(0, 100, 0), new(0, 0, 0), new(0, -100, 0) };

    /// <summary>A scroll list holding a hidden grid of <paramref name="cells"/> cells with the scaler on it.</summary>
    private static (GameObject Grid, ScrollList List, SequentialChildScaler Scaler) Grid(GameTestWorld t, int cells, float duration = 0.5f)
    {
        t.Load(b =>
        {
            var list = b.Create("List");
            list.AddComponent<ScrollList>();
            var grid = b.Create("Grid", list);
            // Hidden before the scaler is added, so the frame run below does not start the show
            // and each test picks the moment.
            grid.SetActive(false);
            var scaler = grid.AddComponent<SequentialChildScaler>();
            scaler.moveDistance = 40f;
            scaler.scaleDuration = duration;
            for (var i = 0; i < cells; i++) b.Create("Cell" + i, grid).LocalPosition = Homes[i];
        });
        t.Frames(1);
        var g = t.Find("Grid");
        return (g, t.Find("List").GetComponent<ScrollList>()!, g.GetComponent<SequentialChildScaler>()!);
    }

    [Fact]
    public void Cells_grow_and_rise_into_place_one_after_another()
    {
        using var t = new GameTestWorld();
        var (grid, _, _) = Grid(t, 3);

        grid.SetActive(true);
        // Checked before any frame runs: activation itself must shrink and lower the cells, or
        // they would flash at full size first.
        Assert.All(grid.Children, c => Assert.Equal(Vector3.Zero, c.LocalScale));
        Assert.Equal(Homes[0] - new Vector3(0, 40, 0), grid.GetChild(0).LocalPosition);

        // Fifteen frames, half of the 0.5 s growth, so the first cell is near half size and the
        // later ones trail it.
        t.Seconds(0.25);
        Assert.InRange(grid.GetChild(0).LocalScale.X, 0.4f, 0.6f);
        Assert.True(grid.GetChild(0).LocalScale.X > grid.GetChild(1).LocalScale.X);
        Assert.True(grid.GetChild(1).LocalScale.X > grid.GetChild(2).LocalScale.X);

        // The last cell starts 0.2 s after the first and grows for 0.5 s. Added to the 0.25 s
        // already run, this leaves time to spare.
        t.Seconds(0.1 * 2 + 0.5);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(Vector3.One, grid.GetChild(i).LocalScale);
            Assert.Equal(Homes[i], grid.GetChild(i).LocalPosition);
        }
    }

    [Fact]
    public void Cells_start_growing_a_tenth_of_a_second_apart()
    {
        using var t = new GameTestWorld();
        var (grid, _, _) = Grid(t, 3);
        grid.SetActive(true);
        // Null means the cell has not been seen growing. If one never starts, the differences
        // below are null and the test fails.
        var startFrame = new long?[3];
        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < 3; i++)
                if (startFrame[i] == null && grid.GetChild(i).LocalScale.X > 0) startFrame[i] = t.World.Clock.FrameCount;
            t.Frames(1);
        }
        // 0.1 s at 60 frames per second is 6 frames.
        Assert.Equal(6, startFrame[1] - startFrame[0]);
        Assert.Equal(6, startFrame[2] - startFrame[1]);
    }

    /// <summary>
    /// The second showing is cut off after 12 frames, with cells still below their places. If those
    /// positions were taken as the new resting places, the cells would sink a little further with
    /// each showing. Hiding must also put the list back to 1, its top.
    /// </summary>
    [Fact]
    public void Cells_keep_their_place_over_repeated_showings_even_when_hidden_mid_way()
    {
        using var t = new GameTestWorld();
        var (grid, list, _) = Grid(t, 3);

        for (var showing = 0; showing < 4; showing++)
        {
            grid.SetActive(true);
            t.Seconds(showing == 1 ? 0.2 : 1);
            list.VerticalNormalizedPosition = 0.3f;
            grid.SetActive(false);
            Assert.All(grid.Children, c => Assert.Equal(Vector3.Zero, c.LocalScale));
            Assert.Equal(1f, list.VerticalNormalizedPosition);
        }

        grid.SetActive(true);
        t.Seconds(1);
        for (var i = 0; i < 3; i++) Assert.Equal(Homes[i], grid.GetChild(i).LocalPosition);
    }

    [Fact]
    public void A_zero_duration_sets_every_cell_at_once_and_an_empty_grid_only_resets_the_list()
    {
        using var t = new GameTestWorld();
        var (grid, _, _) = Grid(t, 3, duration: 0f);
        grid.SetActive(true);
        Assert.Equal(Vector3.One, grid.GetChild(0).LocalScale);
        Assert.Equal(Homes[0], grid.GetChild(0).LocalPosition);

        // Creating this world clears the shared instances, so the first world is not used from
        // here on.
        using var empty = new GameTestWorld();
        var (emptyGrid, list, _) = Grid(empty, 0);
        emptyGrid.SetActive(true);
        empty.Frames(2);
        list.VerticalNormalizedPosition = 0f;
        emptyGrid.SetActive(false);
        Assert.Equal(1f, list.VerticalNormalizedPosition);
        Assert.Equal(0, empty.World.FailureCount);
    }

    [Fact]
    public void The_celebration_starts_the_cone_then_the_confetti()
    {
        using var t = new GameTestWorld();
        t.Load(b =>
        {
            var win = b.Create("Win").AddComponent<WinConfetti_Assistant>();
            win.cone = b.Create("Cone").AddComponent<Animator>();
            // Switched off so that the celebration's enabling of it can be observed.
            win.cone.Enabled = false;
            win.confeti = b.Create("Confetti").AddComponent<ParticleEffect>();
        });
        var cone = t.Find("Cone").GetComponent<Animator>()!;
        var confetti = t.Find("Confetti").GetComponent<ParticleEffect>()!;

        // Rounds to 23 frames. The cone must start within the next 3, close to 0.4 s, and the
        // confetti within the 12 after those.
        t.Seconds(0.38);
        Assert.False(cone.Enabled);
        t.Seconds(0.05);
        Assert.True(cone.Enabled);
        Assert.Equal(0, confetti.PlayCount);
        t.Seconds(0.2);
        Assert.Equal(1, confetti.PlayCount);
    }

    /// <summary>
    /// 60 units per second for half a second is 30. The parent's scale of 2 must not double that,
    /// and a time scale of 0 must stop the cloud.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0f, 0)]
    public void Movement_follows_game_time(float timeScale, float expectedX)
    {
        using var t = new GameTestWorld();
        t.Load(b =>
        {
            var parent = b.Create("Parent");
            parent.LocalScale = new Vector3(2f);
            b.Create("Cloud", parent).AddComponent<Movement>().movementVector = new Vector3(60, 0, 0);
        });
        var cloud = t.Find("Cloud");
        // Lets the component start and make any first move before the starting position is read.
        t.Frames(1);
        var start = cloud.Position;

        t.World.Clock.TimeScale = timeScale;
        t.Seconds(0.5);

        Assert.Equal(start.X + expectedX, cloud.Position.X, 2);
    }
}
