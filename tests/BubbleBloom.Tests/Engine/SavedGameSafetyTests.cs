/*
 * Puts the data folder through damage, planted links, failing writes and rival owners, and checks
 * that saved values survive and nothing outside the folder changes. Each test case gets its own
 * temporary root with two sibling folders: data, which the game's classes work on, and outside,
 * which must stay untouched. Most tests prepare files on disk, open a fresh PreferenceStore or
 * take the folder lock, then look at the disk again. A new store stands for a new start of the
 * game, since reading the file and making the good copy happen when it is opened.
 */
using System.Text;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

/// <summary>The data folder under hostile conditions: lost or odd files, links, failed writes, a second copy of the game.</summary>
public class SavedGameSafetyTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases that run side by side out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "bb-safety-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public SavedGameSafetyTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(root, true); } catch { }
    }

    private string Data => Path.Combine(root, "data");
    private string Outside => Path.Combine(root, "outside");
    private string InData(string name) => Path.Combine(Data, name);

    /// <summary>A saved game of 777 coins that started once, so its good copy lies beside it.</summary>
    private void SaveGoodGame()
    {
        var store = new PreferenceStore(Data, new DebugLog());
        store.Write("CurrentCoinAmount", 777);
        store.Write("Unlcok", 2);
        // Opening the store a second time, not writing to the first, is what puts prefs.json.bak
        // there; without this line the restore tests would have no copy to fall back on.
        _ = new PreferenceStore(Data, new DebugLog());
        Assert.True(File.Exists(InData("prefs.json.bak")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("empty")]
    [InlineData("cut")]
    public void Whenever_the_saved_game_cannot_be_read_the_last_good_copy_comes_back(string damage)
    {
        SaveGoodGame();
        var prefs = InData("prefs.json");
        var whole = File.ReadAllText(prefs);
        // Comes before the switch because a folder cannot be created where a file stands.
        // "missing" has no case of its own: the deletion is its damage.
        File.Delete(prefs);
        switch (damage)
        {
            case "folder": Directory.CreateDirectory(prefs); break;
            case "empty": File.WriteAllBytes(prefs, Array.Empty<byte>()); break;
            // Half of the text leaves the JSON object without its closing brace, like a write that
            // was cut short.
            case "cut": File.WriteAllText(prefs, whole[..(whole.Length / 2)]); break;
        }

        var restored = new PreferenceStore(Data, log);
        Assert.Equal(777, restored.Read("CurrentCoinAmount"));
        Assert.Equal(2, restored.Read("Unlcok"));
        // The next start reads the main file again, and the good copy was never overwritten by an empty game.
        var again = new PreferenceStore(Data, new DebugLog());
        Assert.Equal(777, again.Read("CurrentCoinAmount"));
        Assert.True(PreferenceStoreReads(InData("prefs.json.bak"), 777));
    }

    /// <summary>
    /// Looks at the raw text, so that no store is opened that could itself repair or replace the
    /// file. It relies on the writer putting one space after the colon.
    /// </summary>
    private static bool PreferenceStoreReads(string file, int coins) =>
        File.ReadAllText(file).Contains("\"CurrentCoinAmount\": " + coins, StringComparison.Ordinal);

    [Fact]
    public void A_saved_game_with_a_byte_order_mark_is_read()
    {
        // The preamble is the three bytes EF BB BF in front of the opening brace.
        File.WriteAllBytes(InData("prefs.json"), Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{ \"CurrentCoinAmount\": 450, \"Unlcok\": 3 }\n")).ToArray());
        var store = new PreferenceStore(Data, log);
        Assert.Equal(450, store.Read("CurrentCoinAmount"));
        Assert.Equal(3, store.Read("Unlcok"));
        // Reading the values is not enough: a file taken for damaged would leave a warning here or
        // a copy set aside.
        Assert.DoesNotContain(log.History, e => e.Level != LogLevel.Info);
        Assert.Empty(Directory.GetFiles(Data, "*.corrupt-*"));
    }

    /// <summary>Each file of the data folder planted as a link to a file outside it.</summary>
    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json")]
    [InlineData("game.log")]
    [InlineData("game.lock")]
    public void A_link_in_the_data_folder_is_never_written_through(string linked)
    {
        SaveGoodGame();
        var target = Path.Combine(Outside, "precious.txt");
        File.WriteAllText(target, "not the game's");
        var link = InData(linked);
        // The saved game has already made prefs.json and its copy, and a link cannot be created
        // over an existing file.
        if (File.Exists(link)) File.Delete(link);
        File.CreateSymbolicLink(link, target);

        // The store, the log and the lock all run in each case, whichever name is linked, so
        // between them they open the files listed above.
        var store = new PreferenceStore(Data, new DebugLog());
        store.Write("Sound", 1);
        var gameLog = LogSinks.Create(Data);
        gameLog.Info("a line of the log");
        using (DataFolderLock.TryTake(Data, out _, out _)) { }

        Assert.Equal("not the game's", File.ReadAllText(target));
        // Refusing the link must not cost the player the save: the value has to be readable on the
        // next start, even when prefs.json itself was the link.
        Assert.Equal(1, new PreferenceStore(Data, new DebugLog()).Read("Sound"));
    }

    [Fact]
    public void A_linked_folder_in_the_data_folder_is_refused()
    {
        Directory.CreateSymbolicLink(InData("Screenshots"), Outside);
        Assert.Throws<IOException>(() => SafeFile.Write(InData("Screenshots/1.png"), new byte[] { 1, 2, 3 }, root: Data));
        // Not even a temporary file may appear behind the link before the refusal.
        Assert.Empty(Directory.GetFileSystemEntries(Outside));
    }

    /// <summary>A write that fails part-way (the disk fills up) for each file the game writes.</summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    [InlineData("Screenshots/1.png")]
    public void A_write_that_fails_leaves_the_old_file_whole_and_nothing_empty_behind(string name)
    {
        var file = InData(name);
        // Also creates the Screenshots folder when it is missing, which the listing on the next
        // line depends on.
        SafeFile.Write(file, Encoding.UTF8.GetBytes("{ \"Old\": 1 }"), root: Data);
        var entriesBefore = Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!).Order().ToArray();

        Assert.Throws<IOException>(() => SafeFile.Write(file, s =>
        {
            // Some bytes reach the stream before the failure, so writing straight into the old
            // file would have damaged it.
            s.Write(new byte[100]);
            throw new IOException("No space left on device");
        }, root: Data));

        Assert.Equal("{ \"Old\": 1 }", File.ReadAllText(file));
        // The same listing as before means that no temporary file stayed behind.
        Assert.Equal(entriesBefore, Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!).Order().ToArray());
    }

    [Fact]
    public void A_screenshot_replaces_its_file_whole()
    {
        var shot = InData("shots/a.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.WriteAllText(shot, "old");
        // Four by three pixels at three bytes each, 36 in all.
        var image = new RgbImage(4, 3, new byte[4 * 3 * 3]);
        PngFile.Save(image, shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(shot)!));
    }

    [Fact]
    public void Only_one_running_game_owns_a_data_folder_and_the_lock_goes_with_it()
    {
        using (var first = DataFolderLock.TryTake(Data, out var busy, out _))
        {
            Assert.NotNull(first);
            Assert.False(busy);
            // The second attempt comes from the same process, so the lock has to exclude other
            // holders within it as well as other processes.
            Assert.Null(DataFolderLock.TryTake(Data, out busy, out var reason));
            Assert.True(busy, reason);
        }
        using var next = DataFolderLock.TryTake(Data, out var nowBusy, out _);
        Assert.NotNull(next);
        Assert.False(nowBusy);
    }

    [Fact]
    public void Deleting_game_lock_under_a_running_game_lets_no_second_one_in()
    {
        using var first = DataFolderLock.TryTake(Data, out _, out _);
        Assert.NotNull(first);
        // A lock resting on this file alone would be lost here, as the next taker could create and
        // lock a new file of the same name.
        File.Delete(InData(DataFolderLock.FileName));
        Assert.Null(DataFolderLock.TryTake(Data, out var busy, out var reason));
        Assert.True(busy, reason);
    }

    [Fact]
    public void Deleting_game_lock_under_another_process_lets_no_second_game_in_and_its_end_frees_the_folder()
    {
        using var p = CrashChild.Start("lock", Data);
        // Blocks until the child says that it holds the lock; deleting the file earlier would test
        // nothing.
        Assert.Equal("locked", p.StandardOutput.ReadLine());
        File.Delete(InData(DataFolderLock.FileName));
        Assert.Null(DataFolderLock.TryTake(Data, out var busy, out _));
        Assert.True(busy);
        // Killed, so the child gets no chance to release the lock itself. Kill can return before
        // the process is gone, hence the wait before trying again.
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        using var mine = DataFolderLock.TryTake(Data, out busy, out var reason);
        Assert.True(mine != null, reason);
    }
}
