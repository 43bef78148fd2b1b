/*
 * Plays the real game to a set of named moments in a 540x1200 window and fails if anything that
 * takes a press there is smaller than a finger. Each case gives a start scene and script lines;
 * AllAtLeastAFinger boots the game, runs the lines and measures what Pressables finds. The spa
 * cases cut their lines from the repository's own spa script, so they depend on that file and on
 * the marker lines in it. Gallery cases write photos to the data folder before the game boots.
 */
using System.Globalization;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// Everything a player presses or grabs, in every scene and at every step of a stage, is at least
/// 60x60 window pixels at 540x1200: a finger's press on a phone of that shape.
/// </summary>
public class HitAreaTests
{
    /// <summary>
    /// Compared with the shorter side of each area, in window pixels.
    /// </summary>
    public const float Finger = 60f;

    /// <summary>A scene to start in, and the lines that bring it to the moment whose presses are measured.</summary>
    public static TheoryData<string, string, string> Moments() => new()
    {
        { "selection", "Splash", "wait-scene Selection 60;wait 3" },
        { "selection settings", "Splash", "wait-scene Selection 60;wait 3;tap Seettintbn;wait 1" },
        { "spa lather", "Spa", "wait-active Hand_1 10" },
        { "spa mask", "Spa", SpaTo("tap Next_btn_1") + ";wait-active Hand_2 10" },
        { "spa sponge", "Spa", SpaTo("wait-active Hand_Sponge 5") },
        { "spa pimples", "Spa", SpaTo("tap next_btn_2") + ";wait-active Hand_3 10" },
        { "spa nose", "Spa", SpaTo("tap next_btn_3") + ";wait-active Hand_4 10" },
        { "spa strip", "Spa", SpaTo("wait-active PitchNose_Mover 5") },
        { "spa hair", "Spa", SpaTo("tap next_btn_4") + ";wait-active Hand_5 10" },
        { "spa done", "Spa", SpaTo("wait-active Continue_btn 5") + ";wait 1.2" },
        { "makeup", "Makeup", "wait 1.5;tap Blush_2;wait 0.8" },
        { "dress", "Dress", "wait 1.5;tap Frok_1;wait 0.8" },
        { "dress swap question", "Dress", "wait 1.5;tap Frok_1;wait 0.8;tap Next;wait 0.8;tap Shirt_1;wait-active Replace_Panel 3;wait 0.8" },
        { "accessories", "Accessories", "wait 1.5;tap Socks_1;wait 0.8" },
        { "final pose", "Final", "wait-active Bg_3 10;wait 0.5;tap Bg_2;wait-active Nextbtn1 5;tap Nextbtn1;wait-active Camera_btn 5;wait 1" },
        { "final continue", "Final", "wait-active Bg_3 10;wait 0.5;tap Bg_2;wait-active Nextbtn1 5;tap Nextbtn1;wait-active Camera_btn 5;wait 0.3;tap Camera_btn;wait-active countinue1 30;wait 1" },
        { "final prize", "Final", "wait-active Bg_3 10;wait 0.5;tap Bg_2;wait-active Nextbtn1 5;tap Nextbtn1;wait-active Camera_btn 5;wait 0.3;tap Camera_btn;wait-active countinue1 30;wait 0.3;tap countinue1;wait-active complete_btn 15;wait 1" },
        { "final picker", "Final", "wait 2" },
    };

    /// <summary>
    /// Read once, when the class is first used, from the source tree and not from the test output.
    /// </summary>
    private static readonly string[] Spa = File.ReadAllLines(Path.Combine(RepoRoot(), "scripts", "spa.txt"));

    /// <summary>The spa script from the scene's start up to and including <paramref name="until"/>.</summary>
    private static string SpaTo(string until)
    {
        // Starts on the line after the one that waits for the scene, since these cases boot
        // straight into Spa.
        var start = Array.FindIndex(Spa, l => l.Trim() == "wait-scene Spa 60") + 1;
        // The search begins at start, so an earlier line with the same text is not taken. The
        // marker has to exist: without it end is -1 and the slice cannot be made.
        var end = Array.FindIndex(Spa, start, l => l.Trim() == until);
        // Blank lines and comment lines are dropped, and the rest is joined with semicolons
        // because AllAtLeastAFinger splits on them.
        return string.Join(";", Spa[start..(end + 1)].Where(l => l.Trim().Length > 0 && !l.StartsWith('#')));
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file, so it
        // works at any depth of output folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return d.FullName;
        throw new InvalidOperationException("The project folder was not found.");
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Everything_pressed_is_at_least_a_finger_wide_at_540x1200(string moment, string scene, string lines) =>
        AllAtLeastAFinger(moment, scene, lines);

    /// <summary>
    /// The gallery with photos in it, a tall one and a wide one among them: each cell's delete badge, the
    /// page arrows and the close button, on either page, and the delete question.
    /// </summary>
    [Theory]
    [InlineData("gallery with photos", "wait-scene Selection 60;wait 3;key escape;wait 1;tap Gallery_btn;wait 1.5")]
    [InlineData("gallery second page", "wait-scene Selection 60;wait 3;key escape;wait 1;tap Gallery_btn;wait 1.5;tap Gallery_Next;wait 1")]
    [InlineData("gallery delete question", "wait-scene Selection 60;wait 3;key escape;wait 1;tap Gallery_btn;wait 1.5;tap Delete_1;wait 1")]
    public void Everything_pressed_in_a_gallery_of_photos_is_at_least_a_finger_wide_at_540x1200(string moment, string lines) =>
        AllAtLeastAFinger(moment, "Splash", lines, app =>
        {
            // Writes photos 0 to 3, the even ones tall and the odd ones wide, in flat greys of 0,
            // 60, 120 and 180.
            var codec = new SkiaImageCodec();
            for (var n = 0; n < 4; n++)
            {
                var (w, h) = n % 2 == 0 ? (270, 600) : (800, 450);
                PhotoFolder.Write(app.Host.DataFolder, n, codec.EncodePng(new RgbImage(w, h, Enumerable.Repeat((byte)(60 * n), w * h * 3).ToArray())));
            }
            // The saved count has to match the four files written above.
            app.Prefs.Write(PrefKeys.Take_SS, 4);
        });

    /// <summary>
    /// Runs in a fixed order: a fresh data folder and cleared shared instances, then the game, its
    /// preferences and the caller's own preparation, and only then Boot, so that the first scene
    /// already sees them.
    /// </summary>
    private static void AllAtLeastAFinger(string moment, string scene, string lines, Action<GameApp>? before = null)
    {
        using var game = new RealGame();
        SharedInstances.Clear();
        // A fixed seed keeps random choices the same from run to run.
        var app = new GameApp(new HeadlessHost(game.Dir), new DebugLog(), seed: 1);
        app.Prefs.Write(PrefKeys.CurrentCoinAmount, 5000);
        before?.Invoke(app);
        app.Boot(scene);
        // The resize goes first so that the moment's lines run, and are measured, in the window
        // size the limit is meant for.
        var script = new ScriptRunner(new[] { "resize 540 1200" }.Concat(lines.Split(';')).ToArray());
        // A result other than 0 is a failed script, reported with its own message. The frame limit
        // ends a run that would otherwise wait forever.
        Assert.True(app.Run(script, maxFrames: 200_000) == 0, script.Failure);
        // Half a pixel is allowed for rounding, so 59.6 passes and 59.4 does not. An area of 80x58
        // fails on its shorter side. The smallest come first in the message.
        var small = Pressables(app.World)
            .Select(p => (p.Name, p.Rect, Side: Math.Min(p.Rect.Width, p.Rect.Height)))
            .Where(p => p.Side < Finger - 0.5f)
            .OrderBy(p => p.Side)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name} {p.Rect.Width:0}x{p.Rect.Height:0}"))
            .ToList();
        Assert.True(small.Count == 0, $"{moment}: smaller than a finger: {string.Join(", ", small)}");
    }

    /// <summary>Every object on screen that takes a press, with the area that catches it (its own, or its children's colliders).</summary>
    public static IEnumerable<(string Name, PixelRect Rect)> Pressables(GameWorld world)
    {
        // The view leaves out any bars beside or above the game, so an object lying only on a bar
        // is not measured.
        var s = world.Screen;
        var view = new PixelRect(s.ViewX, s.ViewY, s.ViewWidth, s.ViewHeight);
        foreach (var scene in world.Scenes.LiveScenes())
            foreach (var o in scene.AllObjects())
            {
                if (!o.ActiveInHierarchy || !TakesPresses(o)) continue;
                var rect = world.Pointer.ScreenRect(o);
                // An object without a catching area of its own gets the box around its active
                // descendants' enabled colliders. Descendants that take presses themselves are
                // left out, as the loop yields them separately. With no collider found the null
                // seed remains and the object is skipped below.
                if (!Catches(o))
                    rect = o.SelfAndDescendants().Skip(1).Where(c => c.ActiveInHierarchy && c.GetComponent<Collider2D>() is { Enabled: true } && !TakesPresses(c))
                        .Select(c => world.Pointer.ScreenRect(c)).Where(r => r != null).Select(r => r!.Value)
                        .Aggregate((PixelRect?)null, (a, r) => a is { } u ? Union(u, r) : r);
                // An object partly in view is measured at its full size, not at the part that
                // shows.
                if (rect is not { } r0 || !Overlaps(r0, view)) continue;
                yield return (o.Name, r0);
            }
    }

    /// <summary>
    /// A disabled component does not count. A ScrollList is left out although it handles the
    /// pointer, so a list alone does not make its object a target.
    /// </summary>
    private static bool TakesPresses(GameObject o) => o.Components.Any(c => c.Enabled && c switch
    {
        Button b => b.Interactable || true,
        IPointerDownHandler or IPointerDragHandler or IPointerUpHandler => c is not ScrollList,
        _ => false,
    });

    /// <summary>
    /// A Button counts as an area of its own even without a collider beside it.
    /// </summary>
    private static bool Catches(GameObject o) => o.Components.Any(c => c.Enabled && c is Button or Collider2D);

    /// <summary>
    /// The smallest box around both, gaps included: x from 0 to 20 and from 50 to 70 gives a width
    /// of 70.
    /// </summary>
    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.X + a.Width, b.X + b.Width) - x, Math.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>
    /// The comparisons are strict, so a box that only touches the view's edge is outside it.
    /// </summary>
    private static bool Overlaps(PixelRect a, PixelRect v) =>
        a.X < v.X + v.Width && a.X + a.Width > v.X && a.Y < v.Y + v.Height && a.Y + a.Height > v.Y;
}
