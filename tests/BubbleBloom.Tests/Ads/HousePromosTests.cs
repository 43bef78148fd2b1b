/*
 * Checks which promos HousePromos offers by writing saved values into a test world and reading
 * Current(). Its clock is replaced through Now, so the countdown to the next prize is exact. The
 * photo takes two further calls: LookForPhoto starts the search and Tick takes up its result,
 * after which PhotoNumber, Photo and a promo of their own show it.
 */
using BubbleBloom.Content.Ads;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Ads;

/// <summary>What the house ads promote, read from the saved game of the moment.</summary>
public class HousePromosTests
{
    /// <summary>
    /// The same day as the latest DailyLastClaim in the rows, which is stored as year, month and
    /// day in one number. A row with that day has its prize behind it and waits 12 h 00 min until
    /// midnight; a row with the day before may claim again.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);

    /// <summary>
    /// Saved keys ("KEY=VALUE" apart by spaces), then the promos that hold, each as its headline and line.
    /// The daily prize always has something to say; the rest come while there is something not seen yet.
    /// </summary>
    [Theory]
    [InlineData("",
        "Meet Rosie!|Win a show with Mei to open her",
        "Today's prize: 50 coins|Claim it on the selection screen",
        "Try the Show Stage!|Pick it at the show for your next photo",
        "Blush: not tried yet|10 looks to pick in the vanity")]
    [InlineData("Unlcok=7 Bg_Tried=63 DailyDay=3 DailyLastClaim=20260314",
        "Next prize in 12 h 00 min|Day 4 brings 125 coins",
        "Blush: not tried yet|10 looks to pick in the vanity")]
    [InlineData("Unlcok=2 Bg_Tried=1 DailyDay=6 DailyLastClaim=20260313 Blush_Ch=3 Evebrow_Ch=0",
        "Meet Suki!|Win a show with Lily to open her",
        "Today's prize: 300 coins|Day 7 opens the daily looks too",
        "Try the Beach!|Pick it at the show for your next photo",
        "Lips: not tried yet|10 looks to pick in the vanity")]
    [InlineData("Unlcok=-4 DailyDay=7 DailyLastClaim=20260314 Blush_Ch=1 Evebrow_Ch=1 Face_Ch=1 Tatto_Ch=1 Necless_Ch=1 Eyes_Ch=1 Frok_CH=1 Shirt_CH=1 Pent_CH=1 Bag_CH=1 H_Band_CH=1 Earing_CH=1 Socks_Ch=1 Shoes_Ch=1 Tale_Ch=1 Mix_Ch=1 Hair_Ch=1",
        "Meet Rosie!|Win a show with Mei to open her",
        "Next prize in 12 h 00 min|Day 1 brings 50 coins",
        "Try the Show Stage!|Pick it at the show for your next photo",
        "Wings: not tried yet|10 looks to pick in the boutique")]
    public void The_promos_follow_the_saved_game(string saved, params string[] expected)
    {
        using var t = new GameTestWorld();
        // The first row has no pairs and so stands for a new save. Among the others, DailyDay is
        // the last day claimed: 3 makes day 4 next, and 7 goes round to day 1.
        foreach (var pair in saved.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            t.Prefs.Write(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var promos = new HousePromos(t.World, GameContent.For(t.World)) { Now = () => Noon };
        // Compares the whole sequence, so a promo too many, one missing or a change of order
        // fails.
        Assert.Equal(expected, promos.Current().Select(p => $"{p.Title}|{p.Line}"));
        Assert.DoesNotContain(promos.Current(), p => (p.Title + p.Line + p.Detail).Contains("Bubble & Bloom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_daily_countdown_says_minutes_in_the_last_hour()
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("DailyDay", 1);
        t.Prefs.Write("DailyLastClaim", 20260314);
        // 42 minutes and 30 seconds are left until midnight, and the countdown rounds up to 43.
        var promos = new HousePromos(t.World, GameContent.For(t.World)) { Now = () => new DateTime(2026, 3, 14, 23, 17, 30) };
        Assert.Equal("Next prize in 43 min", promos.Current().Single(p => p.Topic == PromoTopic.DailyPrize).Title);
    }

    /// <summary>The newest photo that can be read is the one shown; a damaged newer one is passed over, an empty gallery shows none.</summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("0 1 2", 2)]
    [InlineData("0 3 5!", 3)]
    [InlineData("4!", -1)]
    public void The_newest_photo_is_the_last_one_that_can_be_read(string photos, int shown)
    {
        using var t = new GameTestWorld();
        // A real codec is needed, since the test turns on which files can be decoded.
        t.World.Images = new SkiaImageCodec();
        // With this set, the single Tick below is enough to have the result of the search.
        t.World.WaitsForWorkers = true;
        // A flat picture of 9 by 20 pixels, three bytes to the pixel.
        var png = t.World.Images.EncodePng(new RgbImage(9, 20, Enumerable.Repeat((byte)200, 9 * 20 * 3).ToArray()));
        var top = 0;
        foreach (var p in photos.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var n = int.Parse(p.TrimEnd('!'), System.Globalization.CultureInfo.InvariantCulture);
            // A number marked with "!" gets three bytes that are no PNG, so the file is there but
            // cannot be read.
            PhotoFolder.Write(t.Host.DataFolder, n, p.EndsWith('!') ? new byte[] { 1, 2, 3 } : png);
            // Take_SS is one more than the highest number written. For "0 3 5!" it is 6: photo 5
            // is damaged, 4 does not exist, and 3 is the one shown.
            top = Math.Max(top, n + 1);
        }
        t.Prefs.Write("Take_SS", top);
        var promos = new HousePromos(t.World, GameContent.For(t.World)) { Now = () => Noon };
        promos.LookForPhoto();
        promos.Tick();

        Assert.Equal(shown, promos.PhotoNumber);
        var photo = promos.Current().SingleOrDefault(p => p.Topic == PromoTopic.NewestPhoto);
        Assert.Equal(shown >= 0, photo != null);
        // Photos are numbered from 0 but shown from 1, so number 3 reads "Photo 4".
        if (photo != null) Assert.Equal($"Photo {shown + 1}", photo.Detail);

        // Looked at again with nothing new: the same picture is kept, not read again.
        var before = promos.Photo;
        promos.LookForPhoto();
        // Tick returns false when the search has brought nothing new.
        Assert.False(promos.Tick());
        Assert.Same(before, promos.Photo);
    }
}
