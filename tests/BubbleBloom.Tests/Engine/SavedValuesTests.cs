using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

/// <summary>A saved game with damaged or impossible values: each bad key is mended on its own, the others kept.</summary>
public class SavedValuesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-values-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public SavedValuesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    private string PrefsFile => Path.Combine(dir, PreferenceStore.FileName);

    private PreferenceStore Open(DebugLog? with = null) => new(dir, with ?? log, PrefRanges.Mend);

    /// <summary>The first start with this file (no good copy yet): the bad key gets <paramref name="mended"/> (null: dropped).</summary>
    [Theory]
    [InlineData("Unlcok", "\"x\"", null)]
    [InlineData("Unlcok", "1.5", null)]
    [InlineData("Unlcok", "99999999999", null)]
    [InlineData("Unlcok", "true", null)]
    [InlineData("Unlcok", "99", 7)]
    [InlineData("Unlcok", "-3", 0)]
    [InlineData("CurrentCoinAmount", "-1", 0)]
    [InlineData("DailyDay", "2147483647", 7)]
    [InlineData("CharacterSelect", "-2147483648", 0)]
    [InlineData("NextGrid", "9", 6)]
    [InlineData("Bg_Index", "40", 5)]
    [InlineData("Sound", "-3", 1)] // off stays off
    [InlineData("Music", "7", 1)]
    [InlineData("FrokSet", "2", 0)] // only 1 is a frock
    [InlineData("StarterCoinGiven", "5", 1)] // given stays given: no second starter grant
    public void A_bad_value_is_mended_on_its_own_and_every_other_key_kept(string key, string value, int? mended)
    {
        var others = key == "CurrentCoinAmount" ? "\"Unlcok\": 4, \"Wing_5\": 1" : "\"CurrentCoinAmount\": 950, \"Wing_5\": 1";
        File.WriteAllText(PrefsFile, $"{{ {others}, \"{key}\": {value} }}");

        var store = Open();
        Assert.Equal(mended.HasValue, store.Has(key));
        if (mended is { } m) Assert.Equal(m, store.Read(key));
        Assert.Equal(1, store.Read("Wing_5"));
        Assert.Equal(key == "CurrentCoinAmount" ? 4 : 950, store.Read(key == "CurrentCoinAmount" ? "Unlcok" : "CurrentCoinAmount"));
        Assert.Single(log.History, e => e.Level == LogLevel.Warning && e.Text.Contains($"'{key}'"));

        // Mended on the disk too: the next start reads it clean, and its good copy is the mended one.
        var next = new DebugLog();
        var again = Open(next);
        Assert.Equal(store.All.OrderBy(k => k.Key), again.All.OrderBy(k => k.Key));
        Assert.DoesNotContain(next.History, e => e.Level != LogLevel.Info);
        Assert.DoesNotContain($"\"{key}\": {value}\n", File.ReadAllText(PrefsFile + PreferenceStore.BackupSuffix).Replace(",", ""));
    }

    [Fact]
    public void A_value_that_is_no_number_takes_the_last_good_copys_value_and_the_file_is_kept_aside()
    {
        var first = Open();
        first.Write("CurrentCoinAmount", 400);
        first.Write("Unlcok", 2);
        _ = Open(); // the good copy
        File.WriteAllText(PrefsFile, "{ \"CurrentCoinAmount\": 650, \"Unlcok\": \"two\" }");

        var store = Open();
        Assert.Equal(650, store.Read("CurrentCoinAmount"));
        Assert.Equal(2, store.Read("Unlcok"));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Contains("\"two\"", File.ReadAllText(aside));
    }

    [Fact]
    public void Keys_with_no_range_and_values_in_range_are_taken_as_they_are()
    {
        File.WriteAllText(PrefsFile, "{ \"CurrentCoinAmount\": 2147483647, \"Take_SS\": -4, \"Blush_Ch\": 3, \"Wing_5_PointIndex\": 2, \"DailyDay\": 7, \"Unlcok\": 7 }");
        var store = Open();
        Assert.Equal(int.MaxValue, store.Read("CurrentCoinAmount"));
        Assert.Equal(-4, store.Read("Take_SS"));
        Assert.Equal(7, store.Read("DailyDay"));
        Assert.DoesNotContain(log.History, e => e.Level != LogLevel.Info);
    }
}
