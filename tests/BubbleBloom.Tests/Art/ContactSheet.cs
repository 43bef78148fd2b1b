/*
 * Rasterises each drawing in the art library at scale 0.5, saves it as its own PNG, then lays the
 * same bitmaps out on one six-column sheet. The bitmaps stay in memory until the sheet is saved,
 * because the second pass draws from them. Nothing is asserted, so only an exception can fail the
 * run.
 */
using BubbleBloom.Content.Art;
using SkiaSharp;

namespace BubbleBloom.Tests.Art;

/// <summary>
/// Not a check: with BUBBLEBLOOM_ART_SHEET set to a folder, writes every drawing at half size as a PNG
/// and one contact sheet, so the art can be looked at by eye. Does nothing otherwise.
/// </summary>
public class ContactSheet
{
    [Fact]
    public void Write_contact_sheet_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable("BUBBLEBLOOM_ART_SHEET");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var library = new ArtLibrary();
        var tiles = new List<SKBitmap>();
        foreach (var key in library.Keys)
        {
            var image = library.Get(key).Source.Rasterize(0.5f);
            var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
            // A slash in a key would name a subfolder that nothing here creates, so it becomes an
            // underscore.
            Save(bitmap, Path.Combine(folder, key.Replace('/', '_') + ".png"));
            tiles.Add(bitmap);
        }
        const int cell = 560, columns = 6;
        // Rounds up so a part-filled last row gets its height: 13 tiles give (13 + 5) / 6 = 3
        // rows.
        var rows = (tiles.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(cell * columns, cell * rows);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0xcf, 0xd8, 0xe3));
            for (var i = 0; i < tiles.Count; i++)
            {
                var t = tiles[i];
                // Fits the longer side into 540 of the cell's 560 pixels without ever enlarging: a
                // 320 x 780 tile gets about 0.69.
                var k = Math.Min(1f, (cell - 20f) / Math.Max(t.Width, t.Height));
                var x = i % columns * cell + (cell - t.Width * k) / 2;
                var y = i / columns * cell + (cell - t.Height * k) / 2;
                using var picture = SKImage.FromBitmap(t);
                canvas.DrawImage(picture, new SKRect(x, y, x + t.Width * k, y + t.Height * k), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        }
        Save(sheet, Path.Combine(folder, "contact_sheet.png"));
        foreach (var t in tiles) t.Dispose();
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
