/*
 * Plays the gallery headless on photo files that the tests write into the Screenshots folder of
 * the game's data directory. A test puts its files there first, then OpenGallery boots the game
 * with a saved Take_SS counter and runs a script of waits, taps and expectations up to the open
 * gallery. The assertions then look at the Loading_Gallery component, the log, the files and the
 * loaded assets. Where the number of reads matters, OpenCounted swaps in CountingReader between
 * boot and script, and NumberedPhotos supplies two-byte files that the reader can tell apart.
 */
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Showoff;

/// <summary>The selection screen's gallery with photos on the disk, played headless.</summary>
public class GalleryTests : IDisposable
{
    private readonly RealGame game = new();
    /// <summary>
    /// A black portrait picture at three bytes a pixel. Its shape, 120 / 54 = 2.22, is the ratio
    /// the first test looks for in the log.
    /// </summary>
    private static readonly byte[] Photo = new SkiaImageCodec().EncodePng(new RgbImage(54, 120, new byte[54 * 120 * 3]));

    /// <summary>
    /// File.WriteAllBytes does not make missing folders, so Screenshots has to exist before a test
    /// writes a photo.
    /// </summary>
    public GalleryTests() => Directory.CreateDirectory(Path.Combine(game.Dir, "Screenshots"));

    public void Dispose() => game.Dispose();

    private GameApp app => game.App;
    private string dir => game.Dir;

    private void Photos(params int[] numbers)
    {
        foreach (var n in numbers) File.WriteAllBytes(Path.Combine(dir, "Screenshots", n + ".png"), Photo);
    }

    /// <summary>
    /// The counter is given apart from the files, so a test can make the two disagree. The steps in
    /// more run in the same script, after the gallery has had its second to open.
    /// </summary>
    private Loading_Gallery OpenGallery(int counter, params string[] more)
    {
        game.Boot(prefs: $"{{\"Take_SS\": {counter}}}", seed: 2);
        // The daily panel is closed before the gallery button is tapped; the waits leave time for
        // one step to settle before the next tap.
        game.Run(new[] { "wait-scene Selection 30", "wait 0.6", "tap Daily_Crossbtn", "wait 0.7", "tap Gallery_btn", "wait 1" }.Concat(more).ToArray());
        return game.Obj("GalleryCard").RequireComponent<Loading_Gallery>();
    }

    /// <summary>
    /// Matches the whole log text, so the spelling has to stay the same as in the game's message.
    /// </summary>
    private int Retuns => app.Log.History.Count(e => e.Text == "Retun");

    [Fact]
    public void Three_photos_make_three_cells_and_the_scan_says_Retun_for_the_next_number()
    {
        Photos(0, 1, 2);
        var gallery = OpenGallery(3, "expect-active Gllery_0", "expect-active Gllery_2", "expect-inactive Empty");
        Assert.Equal(new[] { 0, 1, 2 }, gallery.Cells.Select(c => c.index));
        // One line for the whole scan, not one per photo; the test with no photo expects the same
        // count.
        Assert.Equal(1, Retuns);
        Assert.Contains(app.Log.History, e => e.Text.StartsWith("Aspect Ratio:2.22", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(54, 120, false)] // a photo of a portrait window: the tall card
    [InlineData(160, 90, true)]  // of a landscape window: the card takes the photo's height
    public void A_cell_card_wraps_a_wide_photo_and_keeps_its_delete_button_on_its_corner(int w, int h, bool wraps)
    {
        File.WriteAllBytes(Path.Combine(dir, "Screenshots", "0.png"), new SkiaImageCodec().EncodePng(new RgbImage(w, h, new byte[w * h * 3])));
        OpenGallery(1, "expect-active Gllery_0");
        var card = game.Obj("Gllery_0").RequireComponent<Image>();
        var photo = game.Obj("Gllery_0").GetChild(0).GetChild(0).RequireComponent<Image>();
        // Size is unscaled, so the photo's own scale and its parent's are multiplied in. The
        // cell's scale is left out, because the result is compared with card.Size, which is
        // unscaled too.
        var shown = photo.Size * photo.gameObject.LocalScale.X * photo.gameObject.Parent!.LocalScale.X;
        if (wraps)
        {
            // The card may exceed the shown photo by one border above, one below and 1 for
            // rounding.
            Assert.InRange(card.Size.Y, shown.Y, shown.Y + 2 * BubbleBloom.Content.Scenes.CardAroundPhoto.Border + 1);
            Assert.True(card.Size.Y < BubbleBloom.Content.Scenes.GalleryPanel.CellCard.Y / 2);
        }
        else Assert.Equal(BubbleBloom.Content.Scenes.GalleryPanel.CellCard, card.Size);
        // The button's height follows the card's: 30 below half of it, compared to one decimal. A
        // button left at the tall card's height would fail the landscape row.
        Assert.Equal(card.Size.Y / 2 - 30, game.Obj("Delete_0").LocalPosition.Y, 1);
    }

    [Theory]
    [InlineData(540, 1200)] // a photo of the window itself: the shape's rule raises it, but not out of its card
    [InlineData(54, 120)]
    [InlineData(160, 90)]
    public void A_cells_photo_stays_inside_its_card(int w, int h)
    {
        File.WriteAllBytes(Path.Combine(dir, "Screenshots", "0.png"), new SkiaImageCodec().EncodePng(new RgbImage(w, h, new byte[w * h * 3])));
        OpenGallery(1, "expect-active Gllery_0");
        // ScreenRect gives both rectangles in the same screen coordinates, so no scales need
        // multiplying here. A null rectangle fails the test at once.
        var card = game.World.Pointer.ScreenRect(game.Obj("Gllery_0"))!.Value;
        var photo = game.World.Pointer.ScreenRect(game.Obj("Gllery_0").GetChild(0).GetChild(0))!.Value;
        // Each edge gets half a unit of slack for rounding.
        Assert.True(photo.X >= card.X - 0.5f && photo.Y >= card.Y - 0.5f && photo.X + photo.Width <= card.X + card.Width + 0.5f
            && photo.Y + photo.Height <= card.Y + card.Height + 0.5f, $"the photo at {photo} leaves its card at {card}");
    }

    [Fact]
    public void No_photo_yet_shows_the_hint_and_no_cell()
    {
        var gallery = OpenGallery(0, "expect-active Empty");
        Assert.Empty(gallery.Cells);
        Assert.Equal(1, Retuns);
    }

    [Fact]
    public void Deleting_asks_first_then_removes_the_file_the_cell_and_its_picture()
    {
        Photos(0, 1, 2);
        // The first round answers No and must leave the cell; the second answers Yes. Deleting one
        // of three photos then takes the saved counter from 3 to 2.
        var gallery = OpenGallery(3, "tap Delete_1", "wait 0.6", "tap Delete_No", "wait 0.6", "expect-active Gllery_1",
            "tap Delete_1", "wait 0.6", "tap Delete_Yes", "wait 0.6", "expect-pref Take_SS 2");
        // The photos left keep their numbers: 2 does not move down to 1.
        Assert.Equal(new[] { 0, 2 }, gallery.Cells.Select(c => c.index));
        Assert.False(File.Exists(Path.Combine(dir, "Screenshots", "1.png")));
        Assert.True(File.Exists(Path.Combine(dir, "Screenshots", "2.png")));
        // The picture's asset key starts with photo/ and ends with the photo's number, so this
        // proves that the picture left memory along with the file.
        Assert.DoesNotContain(app.World.Assets.Loaded, a => a.Key.EndsWith("/1", StringComparison.Ordinal) && a.Key.StartsWith("photo/", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_low_photos_never_hides_a_higher_one_from_the_scan()
    {
        Photos(0, 1, 2);
        // The counter ends at 2 after two deletions. Lowered once for each, it would be 1, and a
        // scan from 0 to 1 would miss photo 2, which is still on the disk.
        OpenGallery(3, "tap Delete_0", "wait 0.6", "tap Delete_Yes", "wait 0.8", "tap Delete_1", "wait 0.6", "tap Delete_Yes", "wait 0.8",
            "expect-pref Take_SS 2", "expect-active Gllery_2");
    }

    [Fact]
    public void A_garbage_file_named_like_a_photo_shows_no_cell_and_stops_nothing()
    {
        Photos(0, 2);
        File.WriteAllText(Path.Combine(dir, "Screenshots", "1.png"), "not a picture");
        // A second kind of damage: the PNG header is intact but the data stops halfway. Counter 4
        // keeps both damaged numbers, 1 and 3, within the scan.
        File.WriteAllBytes(Path.Combine(dir, "Screenshots", "3.png"), Photo[..(Photo.Length / 2)]);
        var gallery = OpenGallery(4);
        Assert.Equal(new[] { 0, 2 }, gallery.Cells.Select(c => c.index));
        Assert.Contains(app.Log.History, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Photo 1 is not shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// With int.MaxValue both files are found despite the gap from 0 to 5, so the scan must go by
    /// the files present; trying every number would stall the run. With -1 nothing is in range, and
    /// the two files stay unlisted.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 2)]
    [InlineData(-1, 0)]
    public void A_huge_or_negative_counter_costs_nothing(int counter, int cells)
    {
        Photos(0, 5);
        var gallery = OpenGallery(counter);
        Assert.Equal(cells, gallery.Cells.Count);
    }

    [Fact]
    public void Closing_the_gallery_lets_every_photo_go_and_opening_it_again_brings_them_back()
    {
        Photos(0, 1, 2, 3, 4);
        // Five photos make two pages, 0 to 2 and 3 to 4. The viewer is opened on the second page
        // too, so its picture must also be gone after closing.
        var gallery = OpenGallery(5, "expect-active Gllery_0", "expect-inactive Gllery_3", "tap Gallery_Next", "wait 0.5",
            "expect-active Gllery_3", "expect-inactive Gllery_0", "tap Gllery_4", "wait 0.5", "expect-active PhotoViewer", "tap Viewer_Close",
            "wait 0.3", "tap Gallery_Crossbtn", "wait 1");
        Assert.Empty(gallery.Cells);
        Assert.DoesNotContain(app.World.Assets.Loaded, a => a.Key.StartsWith("photo/", StringComparison.Ordinal));
        // The gallery was closed on its second page but opens on its first. The same component is
        // checked again, so it has to refill its lists after emptying them.
        game.Run("tap Gallery_btn", "wait 1", "expect-active Gllery_0");
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, gallery.Photos);
        Assert.Equal(new[] { 0, 1, 2 }, gallery.Cells.Select(c => c.index));
    }

    /// <summary>A picture reader that counts what it is asked to read and reads nothing.</summary>
    private sealed class CountingReader : IImageCodec
    {
        /// <summary>
        /// Holds photo numbers in the order of decoding, which the tests don't rely on: they sort
        /// before comparing.
        /// </summary>
        public readonly List<int> Read = new();
        public byte[] EncodePng(RgbImage image) => Photo;
        /// <summary>
        /// The same size for any bytes, so a two-byte file passes as a portrait photo.
        /// </summary>
        public (int Width, int Height)? ReadSize(byte[] file) => (540, 1200);

        public RasterImage Decode(byte[] file, int maxSide)
        {
            // Joins the two bytes, low one first: 5000 is stored as 136 and 19, and 136 + 19 * 256
            // = 5000. The lock keeps the list whole if pictures are decoded on several threads.
            lock (Read) Read.Add(file[0] | file[1] << 8);
            return new RasterImage(2, 4, new byte[2 * 4 * 4]);
        }
    }

    /// <summary>Photo files that say their own number (the counting reader reads it back).</summary>
    private void NumberedPhotos(int count)
    {
        // Two bytes hold numbers up to 65535; a larger count would make numbers repeat.
        for (var n = 0; n < count; n++) File.WriteAllBytes(Path.Combine(dir, "Screenshots", n + ".png"), new[] { (byte)n, (byte)(n >> 8) });
    }

    private CountingReader OpenCounted(int photos, params string[] more)
    {
        NumberedPhotos(photos);
        var reader = new CountingReader();
        game.Boot(prefs: $"{{\"Take_SS\": {photos}}}", seed: 2);
        // Set after the boot and before the first step, so the reads made by opening the gallery
        // reach the counter.
        game.World.Images = reader;
        game.Run(new[] { "wait-scene Selection 30", "wait 0.6", "tap Daily_Crossbtn", "wait 0.7", "tap Gallery_btn", "wait 1" }.Concat(more).ToArray());
        return reader;
    }

    private int HeldPhotoPictures => app.World.Assets.Loaded.Count(a => a.Key.StartsWith("photo/", StringComparison.Ordinal));

    /// <summary>Opening reads the page on screen and the next one, nothing else.</summary>
    [Theory]
    [InlineData(0, new int[0], new int[0])]
    [InlineData(3, new[] { 0, 1, 2 }, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2 })]
    [InlineData(5000, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 0, 1, 2 })]
    public void Opening_reads_only_the_page_on_screen_and_the_next(int photos, int[] read, int[] cells)
    {
        // A page holds three cells. With 4 photos the next page has just photo 3; with 5000 the
        // reads stop at 5. The sorted list must match exactly, so reading a photo twice fails as
        // well.
        var reader = OpenCounted(photos);
        var gallery = game.Obj("GalleryCard").RequireComponent<Loading_Gallery>();
        Assert.Equal(read, reader.Read.Order());
        Assert.Equal(cells, gallery.Cells.Select(c => c.index));
        // The gallery knows all the numbers without having decoded their pictures.
        Assert.Equal(photos, gallery.Photos.Count);
        Assert.Equal(read.Length, HeldPhotoPictures);
        Assert.All(gallery.Cells, c => Assert.NotNull(c.Picture));
    }

    [Fact]
    public void A_page_turn_reads_the_page_after_it_and_lets_the_one_left_behind_go()
    {
        var reader = OpenCounted(5000, "tap Gallery_Next", "wait 0.5", "expect-active Gllery_3", "expect-inactive Gllery_0", "expect-active Gallery_Page");
        var gallery = game.Obj("GalleryCard").RequireComponent<Loading_Gallery>();
        // Opening read 0 to 5, and the turn added 6 to 8.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, reader.Read.Order());
        // Nine were read and six are held: the page on screen and the one after it.
        Assert.Equal(6, HeldPhotoPictures);
        // 5000 / 3 is 1666.7, so the last, partly filled page makes 1667.
        Assert.Equal("2 / 1667", game.Obj("Gallery_Page").RequireComponent<TextLabel>().Text);

        game.Run("tap Gallery_Prev", "wait 0.5", "expect-active Gllery_0");
        // Skipping the first nine reads leaves those of the turn back. Photos 0 to 2 had been let
        // go and are read again, while 3 to 5 were still held.
        Assert.Equal(new[] { 0, 1, 2 }, reader.Read.Skip(9).Order());
        Assert.Equal(6, HeldPhotoPictures);
        Assert.All(gallery.Cells, c => Assert.NotNull(c.Picture));
    }

    [Fact]
    public void Deleting_on_a_page_brings_the_next_photo_up_without_reading_it_again()
    {
        // Photo 3 was already read as part of the next page, so it moves up without a new read.
        // The next page becomes 4, 5, 6, and 6 is the one extra read.
        var reader = OpenCounted(10, "tap Delete_1", "wait 0.6", "tap Delete_Yes", "wait 0.6", "expect-active Gllery_3");
        var gallery = game.Obj("GalleryCard").RequireComponent<Loading_Gallery>();
        Assert.Equal(new[] { 0, 2, 3 }, gallery.Cells.Select(c => c.index));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, reader.Read.Order());
        Assert.Equal(6, HeldPhotoPictures);
    }
}
