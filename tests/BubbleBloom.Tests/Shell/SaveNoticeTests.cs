using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Shell;

/// <summary>A disk that stops taking the saved game: the player is told on every scene, and nothing decided is lost.</summary>
public class SaveNoticeTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private string Blocker => Path.Combine(game.Dir, PreferenceStore.FileName + SafeFile.TempSuffix);

    private PreferenceStore OnDisk() => new(game.Dir, new DebugLog());

    [Fact]
    public void While_saving_fails_the_notice_shows_on_every_scene_and_the_first_save_that_works_keeps_everything()
    {
        game.Boot();
        game.Run("wait-scene Selection 30", "wait 0.6", "expect-inactive Save_Notice");
        var before = OnDisk().Read("CurrentCoinAmount");
        // The saved game can no longer be written: its temporary file's place is taken by a folder.
        Directory.CreateDirectory(Blocker);

        game.Run("tap Claim_btn", "wait 3", "expect-active Save_Notice");
        var decided = game.App.Prefs.Read("CurrentCoinAmount");
        Assert.True(decided > before, "the claim paid nothing");
        Assert.Equal(before, OnDisk().Read("CurrentCoinAmount"));
        Assert.Equal(SaveNotice.Message, game.Obj(SaveNotice.ObjectName).GetComponentInChildren<TextLabel>()!.Text);

        game.Run("tap Daily_Crossbtn", "wait 0.7", "tap Play_btn", "wait-scene Spa 30", "wait 1", "expect-active Save_Notice");
        var chosen = game.App.Prefs.Read("CharacterSelect");

        // Space comes back: within a second it is all saved, and the notice goes.
        Directory.Delete(Blocker);
        game.Run("wait 1.5", "expect-inactive Save_Notice");
        var disk = OnDisk();
        Assert.Equal(decided, disk.Read("CurrentCoinAmount"));
        Assert.Equal(1, disk.Read("DailyDay"));
        Assert.Equal(chosen, disk.Read("CharacterSelect"));
        Assert.Single(game.App.Log.History, e => e.Level == LogLevel.Error && e.Text.StartsWith("Could not save prefs.json", StringComparison.Ordinal));
        Assert.Contains(game.App.Log.History, e => e.Text == "prefs.json is saved again.");
    }

    [Fact]
    public void A_save_that_never_works_again_is_tried_once_more_as_the_game_ends()
    {
        game.Boot();
        game.Run("wait-scene Selection 30", "wait 0.6");
        Directory.CreateDirectory(Blocker);
        game.Run("tap Claim_btn", "wait 2", "expect-active Save_Notice");
        Directory.Delete(Blocker);
        game.App.Prefs.Flush();
        Assert.False(game.App.Prefs.SaveFailing);
        Assert.Equal(1, OnDisk().Read("DailyDay"));
    }
}
