/*
 * Checks PhotoExport on real folders under a temporary root that is new for each test. The
 * constructor lays down a small source photo, a test prepares the state of the Pictures folder,
 * and Export is called with a fixed time so that the file name is known beforehand. Success is
 * judged by the result together with the bytes on the disk, failure by the result and by what was
 * left untouched. The last test covers PicturesFolder, which picks the target folder from an
 * option, the environment and a settings file.
 */
using BubbleBloom.Game.Showoff;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Showoff;

/// <summary>A gallery photo copied to the Pictures folder: where it goes, what it is named, what stops it.</summary>
[Collection(TestCollections.Pure)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PhotoExportTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "bb-export-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The one-digit minute and second show that the name pads them: 14.03.09.
    /// </summary>
    private static readonly DateTime When = new(2026, 5, 17, 14, 3, 9);
    private readonly string photo;

    public PhotoExportTests()
    {
        Directory.CreateDirectory(root);
        photo = Path.Combine(root, "0.png");
        // The first four bytes of a PNG signature and three more. It can't be decoded, which is
        // enough because the test compares bytes and not pixels.
        File.WriteAllBytes(photo, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
    }

    public void Dispose()
    {
        // A folder without write permission would block the deletion of what is inside it, so
        // permissions are given back first. Errors are swallowed here so that cleaning up doesn't
        // fail a test.
        foreach (var d in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories)) try { File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch { }
        try { Directory.Delete(root, true); } catch { }
    }

    /// <summary>
    /// Builds the path without creating anything; tests decide whether a folder, a file or nothing
    /// is there.
    /// </summary>
    private string Folder => Path.Combine(root, "Pictures", PhotoExport.FolderName);

    [Theory]
    [InlineData("exists", "Bubble & Bloom 2026-05-17 14.03.09.png")]
    [InlineData("ours exists", "Bubble & Bloom 2026-05-17 14.03.09.png")]
    [InlineData("name taken", "Bubble & Bloom 2026-05-17 14.03.09 (2).png")]
    [InlineData("two taken", "Bubble & Bloom 2026-05-17 14.03.09 (3).png")]
    public void The_photo_is_copied_whole_under_a_free_name_and_nothing_else_is_touched(string state, string expected)
    {
        var pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(pictures);
        // In the "exists" state just Pictures is there, so Export has to create its own folder
        // inside it.
        if (state != "exists") Directory.CreateDirectory(Folder);
        // Number 1 is the plain name and number 2 ends in "(2)". With both taken, the export must
        // arrive at "(3)".
        if (state is "name taken" or "two taken") File.WriteAllText(Path.Combine(Folder, PhotoExport.NameFor(When, 1)), "kept");
        if (state == "two taken") File.WriteAllText(Path.Combine(Folder, PhotoExport.NameFor(When, 2)), "kept too");

        var result = PhotoExport.Export(photo, pictures, When);

        // Passing Problem as the message shows the export's own reason when this fails.
        Assert.True(result.Done, result.Problem);
        Assert.Equal(Path.Combine(Folder, expected), result.Path);
        Assert.Equal(File.ReadAllBytes(photo), File.ReadAllBytes(result.Path!));
        // The file that had the name first must keep its text, which rules out overwriting.
        if (state is "name taken" or "two taken") Assert.Equal("kept", File.ReadAllText(Path.Combine(Folder, PhotoExport.NameFor(When, 1))));
        Assert.DoesNotContain(Directory.EnumerateFiles(Folder), f => f.EndsWith(".tmp", StringComparison.Ordinal)); // no temporary file left
    }

    [Fact]
    public void A_missing_pictures_folder_is_reported_and_not_made()
    {
        // Nothing creates this path. Export makes its own subfolder but must not make the Pictures
        // folder around it.
        var pictures = Path.Combine(root, "NoPictures");
        var result = PhotoExport.Export(photo, pictures, When);
        Assert.False(result.Done);
        Assert.Contains("no Pictures folder", result.Problem);
        Assert.False(Directory.Exists(pictures));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_leaves_nothing_behind()
    {
        // A read-only folder stops anyone but the superuser; /proc stops the superuser too.
        string pictures;
        if (Environment.UserName == "root") pictures = "/proc";
        else
        {
            pictures = Path.Combine(root, "ReadOnly");
            Directory.CreateDirectory(pictures);
            // Read and execute without write: the folder can be entered and listed, but nothing
            // can be created in it.
            File.SetUnixFileMode(pictures, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var result = PhotoExport.Export(photo, pictures, When);
        Assert.False(result.Done);
        Assert.Contains("could not be written", result.Problem);
        // The failure must not leave an empty export folder either.
        Assert.False(Directory.Exists(Path.Combine(pictures, PhotoExport.FolderName)));
    }

    [Fact]
    public void A_file_where_our_folder_would_be_is_reported_and_kept()
    {
        var pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(pictures);
        // A plain file takes the name of the export folder, so the folder can't be created. The
        // export must give up and not replace the file.
        File.WriteAllText(Folder, "someone's file");
        var result = PhotoExport.Export(photo, pictures, When);
        Assert.False(result.Done);
        Assert.Equal("someone's file", File.ReadAllText(Folder));
    }

    /// <summary>
    /// The order of choice is the named folder, XDG_PICTURES_DIR, the settings file, then Pictures
    /// under HOME. A relative path in the settings file falls through to the last.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/mei/Pictures")]                                          // no desktop settings
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/mei/Bilder")]             // as desktops write it
    [InlineData(null, null, "# a comment\nXDG_PICTURES_DIR=\"/data/photos\"\n", "/data/photos")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"relative\"", "/home/mei/Pictures")]               // not a path: ignored
    [InlineData(null, "/mnt/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/mnt/pics")]             // the environment first
    [InlineData("/srv/given", "/mnt/pics", null, "/srv/given")]                                   // --pictures-dir over all
    public void The_pictures_folder_is_the_one_named_else_the_desktops_else_home_pictures(string? named, string? env, string? userDirs, string expected)
    {
        var config = Path.Combine(root, "config");
        Directory.CreateDirectory(config);
        if (userDirs != null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);
        // PicturesFolder reads variables through the function it is given, so the test needs no
        // change to the process environment. XDG_CONFIG_HOME points it at the settings file
        // written above.
        var vars = new Dictionary<string, string?> { ["HOME"] = "/home/mei", ["XDG_CONFIG_HOME"] = config, ["XDG_PICTURES_DIR"] = env };
        // A variable that is not in the dictionary comes back as null, as an unset one would.
        // Paths are compared as text, so the expected folders need not exist.
        Assert.Equal(expected, PhotoExport.PicturesFolder(named, k => vars.GetValueOrDefault(k)));
    }
}
