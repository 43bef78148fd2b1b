using BubbleBloom.Desktop.Window;

namespace BubbleBloom.Tests.Desktop;

public class KeptPictureKeyTests
{
    /// <summary>
    /// A picture kept from the last run is found again by its drawing's hash: the hash must be the same in
    /// every run (the published FNV-1a values) and tell apart drawings one character apart.
    /// </summary>
    [Theory]
    [InlineData("", 0xcbf29ce484222325UL)]
    [InlineData("a", 0xaf63dc4c8601ec8cUL)]
    [InlineData("foobar", 0x85944171f73967e8UL)]
    public void A_drawing_hashes_the_same_in_every_run(string text, ulong hash) =>
        Assert.Equal(hash, SpriteTextures.TextHash(text));

    [Fact]
    public void Drawings_one_character_apart_hash_apart()
    {
        const string svg = "<svg width=\"10\" height=\"10\"><rect fill=\"#ff0000\"/></svg>";
        var hashes = new[] { svg, svg.Replace("ff0000", "ff0001"), svg.Replace("10\"", "11\""), svg + " " }.Select(SpriteTextures.TextHash);
        Assert.Equal(4, hashes.Distinct().Count());
    }
}
