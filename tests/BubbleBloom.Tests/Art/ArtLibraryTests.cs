/*
 * Checks the drawings that ArtLibrary hands out: that they parse, have the size asked for, are
 * kept once made, and change colour or pattern as told. Many checks rasterise a sprite and read
 * its pixels, which lie row by row with four bytes each, red, green, blue and alpha; Survey and
 * Centre do this for whole pictures and for the middle pixel. The tests that look drawings up by
 * key share one static library, while those that make variants or generated sprites build their
 * own, so nothing made earlier can affect them.
 */
using System.Numerics;
using System.Xml.Linq;
using BubbleBloom.Content.Art;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Art;

public class ArtLibraryTests
{
    private static readonly ArtLibrary Library = new();

    /// <summary>
    /// Feeds the theory below with the library's own keys, so a new drawing is tested without being
    /// listed here. It has to be static for MemberData, and so does the library it reads.
    /// </summary>
    public static TheoryData<string> AllKeys()
    {
        var data = new TheoryData<string>();
        foreach (var key in Library.Keys) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_drawing_is_well_formed_and_rasterises_to_a_visible_varied_image(string key)
    {
        // Keys are parted by "/"; one built from a Windows path would carry "\" and not match the
        // names used to look it up.
        Assert.DoesNotContain('\\', key);
        // Parse throws on malformed XML, which fails the test.
        XDocument.Parse(Library.SvgText(key));
        var sprite = Library.Get(key);
        var image = sprite.Source.Rasterize(0.25f);
        // A fractional width is rounded up: 150 at a quarter is 37.5 and gives 38 pixels.
        Assert.Equal((int)MathF.Ceiling(sprite.Size.X * 0.25f), image.Width);
        var (covered, distinct) = Survey(image);
        Assert.True(covered > 0.05, $"{key}: only {covered:P1} of the picture is drawn");
        // Four colours rule out a picture that came out as one flat shape.
        Assert.True(distinct >= 4, $"{key}: only {distinct} distinct colours");
    }

    [Theory]
    [InlineData("splash/background", 1080, 2400)]
    [InlineData("splash/logo", 920, 600)]
    [InlineData("splash/progress_frame", 800, 70)]
    [InlineData("splash/progress_fill", 800, 70)]
    [InlineData("selection/background", 1080, 2400)]
    [InlineData("selection/play_button", 440, 170)]
    [InlineData("selection/settings_button", 150, 150)]
    [InlineData("selection/gallery_button", 150, 150)]
    [InlineData("selection/daily_button", 150, 150)]
    [InlineData("selection/coin_counter", 380, 100)]
    [InlineData("selection/coin", 90, 90)]
    [InlineData("selection/lock_overlay", 600, 1100)]
    [InlineData("selection/sparkle", 60, 60)]
    [InlineData("selection/coin_particle", 48, 48)]
    [InlineData("ui/panel", 900, 1100)]
    [InlineData("ui/button_close", 120, 120)]
    [InlineData("ui/button_ok", 360, 130)]
    [InlineData("ui/sound_off", 200, 200)]
    [InlineData("ui/day_today", 220, 240)]
    [InlineData("ui/gallery_frame", 300, 400)]
    public void Art_is_drawn_at_the_size_it_appears_on_screen(string key, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), Library.Get(key).Size);
    }

    [Fact]
    public void Sprites_are_made_once_per_key_and_variant()
    {
        var library = new ArtLibrary();
        Assert.Same(library.Get("ui/button_pink"), library.Get("ui/button_pink"));
        var mint = library.Candy("ui/button_pink", CandyColour.Mint);
        Assert.Same(mint, library.Candy("ui/button_pink", CandyColour.Mint));
        Assert.Equal("ui/button_pink@mint", mint.Key);
        // Pink is the colour the button is drawn in, so asking for it gives the plain sprite and
        // not a copy under a key of its own.
        Assert.Same(library.Get("ui/button_pink"), library.Candy("ui/button_pink", CandyColour.Pink));
    }

    [Theory]
    [InlineData("lemon")]
    [InlineData("sky")]
    [InlineData("lilac")]
    public void A_candy_variant_swaps_every_pink_shade(string name)
    {
        var colour = CandyColour.All.Single(c => c.Name == name);
        // Lowercased so that a shade written in capitals cannot slip past the search below.
        var svg = ((SvgSprite)new ArtLibrary().Candy("ui/button_pink", colour).Source).Svg.ToLowerInvariant();
        foreach (var shade in new[] { CandyColour.Pink.Light, CandyColour.Pink.Body, CandyColour.Pink.Deep, CandyColour.Pink.Edge })
            Assert.DoesNotContain(shade, svg);
        Assert.Contains(colour.Body, svg);
        // The text could be changed and still draw the same, so the middle pixel is compared as
        // well.
        Assert.NotEqual(Centre(new ArtLibrary().Get("ui/button_pink")), Centre(new ArtLibrary().Candy("ui/button_pink", colour)));
    }

    [Fact]
    public void Recolouring_is_one_pass_and_ignores_case()
    {
        // The first replacement yields a colour that is itself a key. In one pass the first fill
        // stops at #00ff00; replacing one entry after the other would carry it on to #0000ff. The
        // keys also differ from the text in case.
        var map = new Dictionary<string, string> { ["#FF00FF"] = "#00ff00", ["#00ff00"] = "#0000ff" };
        Assert.Equal("<a fill=\"#00ff00\"/><b fill=\"#0000ff\"/>", ArtLibrary.Recolour("<a fill=\"#ff00ff\"/><b fill=\"#00FF00\"/>", map));
    }

    [Theory]
    [InlineData(FillPattern.PolkaDots)]
    [InlineData(FillPattern.Stripes)]
    [InlineData(FillPattern.Checks)]
    [InlineData(FillPattern.Hearts)]
    public void A_pattern_variant_fills_the_placeholder_with_two_colours(FillPattern pattern)
    {
        var library = new ArtLibrary();
        // The magenta fill is the placeholder that WithPattern replaces; there is no outline, so
        // no other colour is drawn.
        var plain = library.Generated("test/plain", new Vector2(200, 200), ArtLibrary.RoundedRect(200, 200, 30, "#ff00ff", null));
        var svg = ((SvgSprite)plain.Source).Svg;
        var patterned = new SvgSprite(ArtLibrary.WithPattern(svg, "#FF00FF", pattern, "#ffffff", "#ff7eb6"));
        var image = patterned.Rasterize(1f);
        var colours = new HashSet<int>();
        // Reads the middle 80 by 80 pixels, away from the rounded corners and soft edges, yet wide
        // enough to meet both colours of each pattern.
        for (var y = 60; y < 140; y++)
        for (var x = 60; x < 140; x++)
        {
            var i = (y * image.Width + x) * 4;
            colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        }
        Assert.Contains(0xffffff, colours);
        Assert.Contains(0xff7eb6, colours);
        Assert.DoesNotContain(0xff00ff, colours);
    }

    [Fact]
    public void A_generated_rounded_rect_has_the_asked_size_and_clear_corners()
    {
        var sprite = new ArtLibrary().Generated("panel/bar_600x80", new Vector2(600, 80), ArtLibrary.RoundedRect(600, 80, 40, "#ffc2dc", "#e5508f"));
        Assert.Equal(new Vector2(600, 80), sprite.Size);
        var image = sprite.Source.Rasterize(1f);
        // Byte 3 is the alpha of the top left pixel, which lies outside the rounded corner and
        // must be fully clear.
        Assert.Equal(0, image.Pixels[3]);
        // Row 40, column 300, times four bytes: the middle of the bar, away from its outline.
        var centre = ((40 * 600) + 300) * 4;
        Assert.Equal(new byte[] { 0xff, 0xc2, 0xdc, 0xff }, image.Pixels[centre..(centre + 4)]);
    }

    [Fact]
    public void An_unknown_key_is_reported_by_name()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => new ArtLibrary().Get("ui/no_such_thing"));
        Assert.Contains("ui/no_such_thing", error.Message);
    }

    /// <summary>
    /// Returns the share of pixels that are not fully transparent and the number of different
    /// colours among them. Partly transparent pixels count as drawn.
    /// </summary>
    private static (double Covered, int Distinct) Survey(RasterImage image)
    {
        var drawn = 0;
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4)
        {
            if (image.Pixels[i + 3] == 0) continue;
            drawn++;
            // Collecting stops at 64 colours, which keeps the set small and is well above the four
            // the test asks for.
            if (colours.Count < 64) colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        }
        return (drawn / (double)(image.Width * image.Height), colours.Count);
    }

    /// <summary>
    /// Gives the middle pixel at half size as one number, red highest; alpha is left out.
    /// </summary>
    private static int Centre(Sprite sprite)
    {
        var image = sprite.Source.Rasterize(0.5f);
        var i = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        return image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2];
    }
}
