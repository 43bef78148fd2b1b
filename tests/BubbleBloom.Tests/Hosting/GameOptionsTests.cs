/*
 * Checks how GameOptions turns command-line words into settings, and how it refuses what it does
 * not understand. Parse throws an ArgumentException whose message starts with the word or option
 * at fault, so the tests compare messages as well as the exception type. FitToScreen is separate
 * from parsing: it returns a smaller size with a message, or null when the asked size can stay.
 */
using BubbleBloom.Hosting;

namespace BubbleBloom.Tests.Hosting;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class GameOptionsTests
{
    [Theory]
    [InlineData("--datadir", "Unknown option '--datadir'")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("-x", "Unknown option '-x'")]
    [InlineData("save-folder", "Unexpected word 'save-folder'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void A_word_that_is_no_option_is_refused(string word, string message)
    {
        // The bad word stands between a valid option and a loose word. The message must name the
        // bad one, so parsing has to stop at the first fault, going from left to right.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--headless", word, "somewhere"]));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--size")]
    [InlineData("--seed")]
    [InlineData("--script")]
    public void An_option_without_its_value_is_refused(string option)
    {
        // The option is the last word, so there is nothing after it to take as its value.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse([option]));
        Assert.StartsWith($"{option} needs a value", e.Message);
    }

    [Theory]
    [InlineData("100x")]
    [InlineData("63x500")]
    [InlineData("16385x800")]
    [InlineData("-540x1200")]
    [InlineData("540x1200x3")]
    [InlineData("big")]
    public void A_size_outside_what_a_window_can_be_is_refused(string size)
    {
        // The rows cover a missing height, a side just too small (63), one just too large (16385),
        // a negative side, a third number and plain text. All of them get the same message.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--size", size]));
        Assert.Contains("--size takes WIDTHxHEIGHT", e.Message);
    }

    [Fact]
    public void Known_options_in_both_spellings_are_read()
    {
        // Values come either after a space or after an equals sign. The seed's -3 starts with a
        // dash and must still be taken as a value, not as an unknown option.
        var o = GameOptions.Parse(["--data-dir", "saves", "--headless", "--size=900x1000", "--seed", "-3", "--script=a.txt"]);
        Assert.Equal(("saves", true, 900, 1000, -3, "a.txt", false), (o.DataFolder, o.Headless, o.Width, o.Height, o.Seed, o.ScriptFile, o.Help));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for_and_the_usage_names_every_option_and_exit_code(string word)
    {
        Assert.True(GameOptions.Parse([word]).Help);
        var usage = GameOptions.Usage();
        foreach (var option in new[] { "--data-dir DIR", "--headless", "--size WxH", "--seed N", "--script FILE", "--help" })
            Assert.Contains(option, usage);
        // The two spaces in front tie the digit to the start of an indented usage row, so a 0 or 1
        // elsewhere in the text, such as inside a size, is less likely to match.
        foreach (var code in new[] { "0 ", "1 ", "2 ", "3 " })
            Assert.Contains("  " + code, usage);
    }

    /// <summary>
    /// The smaller of the two ratios scales both sides. For 540x1200 on 1280x1024 it is 1024/1200,
    /// and 540 times that is 460.8, cut down to 460. For 3000x1000 on 1920x1080 it is 1920/3000,
    /// which gives 1920x640.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 1920, 1080, 1080, 1080)]
    [InlineData(540, 1200, 1280, 1024, 460, 1024)]
    [InlineData(3000, 1000, 1920, 1080, 1920, 640)]
    public void A_window_larger_than_the_screen_is_scaled_down_to_fit_keeping_its_shape(int w, int h, int sw, int sh, int fw, int fh)
    {
        var fit = GameOptions.FitToScreen(w, h, sw, sh);
        Assert.NotNull(fit);
        Assert.Equal((fw, fh), (fit.Value.Width, fit.Value.Height));
        Assert.Contains($"{w}x{h} is larger than the screen ({sw}x{sh})", fit.Value.Message);
    }

    /// <summary>
    /// Null means no change. A window exactly as large as the screen still fits, and a screen of 0
    /// by 0 counts as unknown, not as too small.
    /// </summary>
    [Theory]
    [InlineData(540, 1200, 1280, 1400)]
    [InlineData(1280, 1400, 1280, 1400)]
    [InlineData(540, 1200, 0, 0)]
    public void A_window_that_fits_or_a_screen_of_unknown_size_keeps_the_size_asked_for(int w, int h, int sw, int sh) =>
        Assert.Null(GameOptions.FitToScreen(w, h, sw, sh));

    /// <summary>The ad mode a command line plays with: the window serves house ads, a headless run none, unless told.</summary>
    [Theory]
    [InlineData("", "house")]
    [InlineData("--headless", "off")]
    [InlineData("--ads fail", "fail")]
    [InlineData("--headless --ads house", "house")]
    [InlineData("--ads=off", "off")]
    public void The_ad_mode_follows_the_host_unless_told(string args, string mode)
    {
        // Dropping empty entries matters for the first row: splitting an empty string would
        // otherwise pass one empty word instead of no arguments.
        var o = GameOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(mode, o.AdsMode);
    }

    [Fact]
    public void An_unknown_ad_mode_is_refused_and_the_ad_switches_parse()
    {
        // The ad mode is checked while parsing, so a wrong word fails here and not later when an
        // ad is wanted.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--ads", "loud"]));
        Assert.StartsWith("--ads takes house, fail or off", e.Message);
        var o = GameOptions.Parse(["--test-ads", "--reset-consent"]);
        Assert.True(o.TestAds);
        Assert.True(o.ResetConsent);
    }
}
