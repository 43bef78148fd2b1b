/*
 * Checks that saved preferences survive restarts, damaged files, unwritable folders and processes
 * killed in mid-save. A restart is played by opening a second PreferenceStore on the same folder,
 * so values are read from disk and not from the first store's memory. The crash tests go further:
 * CrashChild runs a named scenario in another process, kills it and returns the last number it
 * reported, which is then compared with what a new store reads. Each test works in its own
 * temporary folder.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Deletion is best effort, so a folder that cannot be removed does not fail the test.
        try { Directory.Delete(dir, true); } catch { }
    }

    private string PrefsFile => Path.Combine(dir, PreferenceStore.FileName);

    [Fact]
    public void Saves_reach_the_file_at_once_and_are_forced_onto_the_disk_by_the_main_loop_at_most_once_a_second()
    {
        var store = new PreferenceStore(dir, log);
        store.Write("Unlcok", 1);
        // The file holds it at once; forcing it onto the disk waits for the main loop.
        Assert.Equal(1, new PreferenceStore(dir, new DebugLog()).Read("Unlcok"));
        Assert.True(store.SyncPending);
        // The first sync has no earlier one to wait for and goes through at once; the next call
        // falls within the same second and must leave the save pending.
        store.SyncIfDue();
        Assert.False(store.SyncPending);
        // A save within the second stays pending until the second is up or the run ends.
        store.Write("Unlcok", 2);
        store.SyncIfDue();
        Assert.True(store.SyncPending);
        // Flush ignores the one-second spacing, which makes it the call for the end of a run.
        store.Flush();
        Assert.False(store.SyncPending);
        Assert.Equal(2, new PreferenceStore(dir, new DebugLog()).Read("Unlcok"));
    }

    [Fact]
    public void Unwritten_keys_read_zero_and_values_survive_a_restart()
    {
        var a = new PreferenceStore(dir, log);
        Assert.Equal(0, a.Read("Unlcok"));
        Assert.False(a.Has("firstopen"));
        a.Write("Unlcok", 3);
        // Writing zero tells a stored zero from an absent key: Read gives 0 for both, and only Has
        // differs.
        a.Write("firstopen", 0);
        a.Write("CurrentCoinAmount", int.MinValue);
        var b = new PreferenceStore(dir, log);
        Assert.Equal(3, b.Read("Unlcok"));
        Assert.True(b.Has("firstopen"));
        Assert.Equal(0, b.Read("firstopen"));
        Assert.Equal(int.MinValue, b.Read("CurrentCoinAmount"));
        Assert.Equal(0, b.Read("unlcok")); // keys are case-sensitive
    }

    /// <summary>
    /// The cases are a cut-off object, an array at the root, a text value, a fraction, a number
    /// beyond the int range and plain garbage. One bad value condemns the whole file, just as
    /// broken JSON does.
    /// </summary>
    [Theory]
    [InlineData("{ \"Unlcok\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Unlcok\": \"three\" }")]
    [InlineData("{ \"Unlcok\": 1.5 }")]
    [InlineData("{ \"Unlcok\": 99999999999 }")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_and_the_last_good_copy_comes_back(string corrupt)
    {
        var good = new PreferenceStore(dir, log);
        good.Write("Unlcok", 4);
        // This opening must come before the damage, while the file still holds 4, because it makes
        // the copy that is restored later.
        _ = new PreferenceStore(dir, log); // a clean start keeps a copy of the good file
        File.WriteAllText(PrefsFile, corrupt);

        var restored = new PreferenceStore(dir, log);
        Assert.Equal(4, restored.Read("Unlcok"));
        Assert.Contains(log.History, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        // Opening once more shows that the recovery lasts beyond the store that performed it.
        Assert.Equal(4, new PreferenceStore(dir, new DebugLog()).Read("Unlcok"));
    }

    [Fact]
    public void A_corrupt_file_with_no_good_copy_starts_empty_without_crashing()
    {
        File.WriteAllText(PrefsFile, "{ not json");
        var store = new PreferenceStore(dir, log);
        Assert.Empty(store.All);
        store.Write("Sound", 1);
        Assert.Equal(1, new PreferenceStore(dir, new DebugLog()).Read("Sound"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_once_and_the_game_goes_on()
    {
        // A file stands where a parent folder is needed, so the data folder cannot be created.
        // Both writes then fail to reach the disk, yet the values stay readable in memory and the
        // error is logged once.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PreferenceStore(Path.Combine(blocked, "data"), log);
        store.Write("Sound", 1);
        store.Write("Music", 1);
        Assert.Equal(1, store.Read("Sound"));
        Assert.Single(log.History, e => e.Level == LogLevel.Error && e.Text.Contains("Could not save"));
    }
}

public class PreferenceCrashTests
{
    /// <summary>
    /// The child counts up, storing the number under Counter and its negative under Mirror. A kill
    /// can land between the two saves, so with Counter at 38, Mirror may be -38 or still -37;
    /// anything else means that saves were lost or reordered.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(500)]
    public void A_process_killed_in_the_middle_of_saving_leaves_a_whole_file(int savesBeforeKill)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var last = int.Parse(CrashChild.RunAndKill("prefs", dir, savesBeforeKill));
            var log = new DebugLog();
            var store = new PreferenceStore(dir, log);
            // A warning or error here would mean the store found a damaged file and fell back on a
            // copy, which would hide a torn write.
            Assert.DoesNotContain(log.History, e => e.Level != LogLevel.Info);
            var counter = store.Read("Counter");
            // Everything the child reported as saved is there (it may have saved more before it died).
            Assert.True(counter >= last, $"saved {counter}, reported {last}");
            Assert.Contains(store.Read("Mirror"), new[] { -counter, -(counter - 1) });
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}

public class CoinCrashTests
{
    [Theory]
    [InlineData(70)]
    [InlineData(100)]
    [InlineData(130)]
    public void A_process_killed_while_coins_count_up_keeps_the_coins_counted_so_far(int framesBeforeKill)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-coins-" + Guid.NewGuid().ToString("N"));
        try
        {
            var last = int.Parse(CrashChild.RunAndKill("coins", dir, framesBeforeKill));
            var log = new DebugLog();
            var store = new PreferenceStore(dir, log);
            Assert.DoesNotContain(log.History, e => e.Level != LogLevel.Info);
            var saved = store.Read("CurrentCoinAmount");
            // The kill comes after the last report, so the file may be ahead of the reported
            // number but not behind it.
            Assert.True(saved >= last, $"saved {saved}, counted {last}");
            Assert.InRange(saved, 10, 110);
            Assert.Equal(1, store.Read("StarterCoinGiven"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}

public class ClaimCrashTests
{
    /// <summary>A seventh-day claim (300) and leaving the screen, killed hard at seeded moments.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(19)]
    [InlineData(23)]
    [InlineData(140)]
    public void A_process_killed_after_a_claim_keeps_the_whole_prize_once(int framesBeforeKill)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-claim-" + Guid.NewGuid().ToString("N"));
        try
        {
            var before = new PreferenceStore(dir, new DebugLog());
            // The starting state is 200 coins on day 6, so one claim of 300 must end at 500 on day
            // 7. A total of 200 would mean a lost prize and 800 a prize paid twice.
            before.Write("StarterCoinGiven", 1);
            before.Write("CurrentCoinAmount", 200);
            before.Write("DailyDay", 6);
            var counted = int.Parse(CrashChild.RunAndKill("daily", dir, framesBeforeKill));
            var log = new DebugLog();
            var store = new PreferenceStore(dir, log);
            Assert.DoesNotContain(log.History, e => e.Level != LogLevel.Info);
            // The reported total must be the full 500 even when the kill comes after a single
            // frame, so the prize cannot depend on how far the screen has got.
            Assert.Equal(500, counted);
            Assert.Equal(500, store.Read("CurrentCoinAmount"));
            Assert.Equal(7, store.Read("DailyDay"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Fact]
    public void A_killed_game_leaves_its_data_folder_free_for_the_next()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var p = CrashChild.Start("lock", dir);
            // Reading this line blocks until the child reports that it holds the lock; without the
            // wait, the attempt below could get there first.
            Assert.Equal("locked", p.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryTake(dir, out var busy, out _));
            // The busy flag shows that the refusal came from another holder and not from a folder
            // that could not be used.
            Assert.True(busy);
            p.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, and the lock is free only once it has.
            p.WaitForExit();
            // Disposed when the try block ends, so the lock is released before the finally block
            // deletes the folder.
            using var mine = DataFolderLock.TryTake(dir, out busy, out var reason);
            Assert.True(mine != null, reason);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
