/*
 * Plays a whole show to make photo 0, opens it in the gallery and exports it, once with a Pictures
 * folder and once without. The script does the playing; the test then compares the exported file,
 * the log and the notice with the folder's state.
 */
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Showoff;

/// <summary>The gallery's large view copies its photo to the Pictures folder and says where it went.</summary>
public class ExportButtonTests : IDisposable
{
    /// <summary>
    /// Holds both the game's data and the pretend Pictures folder; the new Guid keeps the two cases
    /// apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-export-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SharedInstances.Clear();
        // Clean-up is best effort: a folder that cannot be deleted must not fail the test.
        try { Directory.Delete(dir, true); } catch { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Export_copies_the_photo_on_show_or_says_why_not(bool picturesExist)
    {
        SharedInstances.Clear();
        var pictures = Path.Combine(dir, "Pictures");
        if (picturesExist) Directory.CreateDirectory(pictures);
        var app = new GameApp(new HeadlessHost(Path.Combine(dir, "data")), new DebugLog(), seed: 1);
        // Set before Boot, so the export goes to this test's folder.
        app.World.Services.Set(new PicturesLocation(pictures));
        app.Boot("Final");
        // Gallery_btn lies in the Selection scene, so the show has to be finished and the daily
        // window closed before the photo can be opened.
        var script = new ScriptRunner(new[]
        {
            "wait-scene Final 60", "wait-active Bg_3 10", "wait 0.5", "tap Bg_3", "wait-active Nextbtn1 5", "tap Nextbtn1",
            "wait-active Camera_btn 5", "wait 0.3", "tap Camera_btn", "wait-log File successfully written to: 20",
            "wait-active countinue1 30", "wait 0.3", "tap countinue1", "wait-active complete_btn 15", "wait 0.5", "tap complete_btn",
            "wait-scene Selection 60", "wait-active Daily_Crossbtn 10", "wait 1", "tap Daily_Crossbtn", "wait 1",
            "tap Gallery_btn", "wait 1.5", "tap Gllery_0", "wait 1", "tap Export_btn", "wait 0.5", "expect-active ExportNotice",
        });
        Assert.True(app.Run(script, maxFrames: 200_000) == 0, script.Failure);

        var notice = app.World.Find("ExportNoticeText")!.GetComponent<TextLabel>()!.Text;
        if (picturesExist)
        {
            var file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, PhotoExport.FolderName)));
            // The export is a byte-for-byte copy of photo 0.
            Assert.Equal(File.ReadAllBytes(PhotoFolder.PathOf(Path.Combine(dir, "data"), 0)), File.ReadAllBytes(file));
            Assert.True(app.Log.Contains("Photo exported: " + file));
            Assert.Contains(Path.GetFileName(file), notice);
        }
        else
        {
            // Export does not create the Pictures folder itself.
            Assert.False(Directory.Exists(pictures));
            Assert.Contains("no Pictures folder", notice);
        }
        Assert.Equal(0, app.World.FailureCount);
        Assert.True(app.World.Find("PhotoViewer") != null, "the view stays open");
    }
}
