using System.Numerics;
using BubbleBloom.Platform;
using SkiaSharp;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Text labels rendered by Skia at the real pixel scale into their own atlas pages, one picture per
/// label. A label is rendered again only when its text, size, font, alignment, outline or pixel scale
/// changes; its colour is applied as a tint when drawn (with an outline the colours are baked in and
/// only the alpha tints). Labels are rendered on the picture workers: a scene's labels while the scene
/// is built (so its first frame has them all), a changed label while its old picture is still shown.
/// </summary>
internal sealed class TextTextures(PicturePipeline pipeline, int pageSize = 1024, IPageTextures? gpu = null) : IDisposable
{
    /// <summary>Frames a label rendered ahead of its scene is kept before it is first drawn.</summary>
    private const int AheadGraceFrames = 1200;

    private readonly AtlasTextures atlas = new(pageSize, 2, gpu);
    private readonly Dictionary<TextLabel, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> stale = new();
    private static readonly SKTypeface Bold = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    private static readonly SKTypeface Regular = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Normal) ?? SKTypeface.Default;
    private long frame;

    /// <summary>Looks the fonts up (a worker does it at the start of the run, so the first label does not wait).</summary>
    public static void WarmUp() => _ = Bold.FamilyName + Regular.FamilyName;

    public int LiveTextures => atlas.LiveTextures;

    /// <summary>Whether an empty page is ready for the next new page; <see cref="MakeSpare"/> makes one.</summary>
    public bool HasSparePage => atlas.HasSpare;
    public void MakeSpare() => atlas.MakeSpare();
    public long TextureBytes => atlas.TextureBytes;
    public AtlasUsage Usage => atlas.Usage;

    /// <summary>Moves labels out of sparse pages into fewer pages while the time lasts; the labels moved.</summary>
    public int Compact(double budgetMs) => atlas.Compact(budgetMs);
    public bool Compacting => atlas.Compacting;

    /// <summary>Keeps every picture in place until <see cref="Unhold"/> (a recorded frame is drawn again from them).</summary>
    public void Hold() => atlas.Hold();
    public void Unhold() => atlas.Unhold();
    public int Entries => entries.Count;
    public int RenderCount { get; private set; }

    internal sealed class Entry
    {
        /// <summary>The look asked for last; the picture shown may still be of an older one while it is rendered.</summary>
        public required Key Key;
        public AtlasPicture? Picture;
        /// <summary>The drawn box in the label's local units (it can be larger than the label's box when text overflows).</summary>
        public Vector2 LocalSize;
        public long LastUsed;
        public PictureJob? Pending;
    }

    internal readonly record struct Key(string Text, float FontSize, bool Bold, TextAlign Align, Vector2 Size,
        Rgba Outline, float OutlineWidth, Rgba BakedColour, float PixelScale);

    /// <summary>What a worker renders for a label; the size is filled in with the picture.</summary>
    private sealed class Request(TextLabel label, Entry entry, Key key)
    {
        public TextLabel Label { get; } = label;
        public Entry Entry { get; } = entry;
        public Key Key { get; } = key;
        public Vector2 LocalSize;
        public bool Empty;
    }

    public static Key KeyOf(TextLabel label, float pixelScale)
    {
        var outlined = label.Outline.A > 0 && label.OutlineWidth > 0;
        return new Key(label.Text, label.FontSize, label.Bold, label.Align, label.Size, label.Outline, label.OutlineWidth,
            outlined ? label.Color with { A = 1 } : Rgba.White, pixelScale);
    }

    /// <summary>The label's picture to draw now (null while it has none yet); asks for a new one when its look changed.</summary>
    public Entry? Get(TextLabel label, float pixelScale)
    {
        var e = Want(label, pixelScale, soon: true);
        e.LastUsed = Math.Max(e.LastUsed, frame);
        return e.Picture == null ? null : e;
    }

    /// <summary>Renders a label ahead, before its scene is shown; true once its picture is there.</summary>
    public bool Ahead(TextLabel label, float pixelScale)
    {
        var e = Want(label, pixelScale, soon: false);
        e.LastUsed = Math.Max(e.LastUsed, frame + AheadGraceFrames);
        return e.Pending == null;
    }

    /// <summary>The picture being rendered for the label, if one is.</summary>
    public PictureJob? PendingOf(TextLabel label) => entries.TryGetValue(label, out var e) ? e.Pending : null;

    private Entry Want(TextLabel label, float pixelScale, bool soon)
    {
        var key = KeyOf(label, pixelScale);
        if (!entries.TryGetValue(label, out var e)) entries[label] = e = new Entry { Key = key with { Text = "\0" } };
        if (e.Key != key)
        {
            e.Key = key;
            if (e.Pending != null) pipeline.Cancel(e.Pending);
            var request = new Request(label, e, key);
            e.Pending = pipeline.Submit(pool => Render(request, pool), trim: false, atlas.Padding, request, soon: soon);
        }
        return e;
    }

    /// <summary>Packs and uploads a finished picture if it was rendered for a label; false when it was not.</summary>
    public bool TryPlace(PictureJob job)
    {
        if (job.Owner is not Request r) return false;
        var e = r.Entry;
        if (e.Pending != job || !entries.TryGetValue(r.Label, out var now) || now != e) return true;
        e.Pending = null;
        if (e.Picture != null) atlas.Remove(e.Picture);
        e.Picture = null;
        if (job.Error == null && !r.Empty)
        {
            e.Picture = atlas.Add(job);
            e.LocalSize = r.LocalSize;
        }
        RenderCount++;
        return true;
    }

    /// <summary>Once a frame: labels not drawn for a while give their pictures back.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0) return;
        stale.Clear();
        // A label whose object is gone (its scene was left) gives its picture back at once, even one rendered ahead.
        foreach (var (label, e) in entries) if (frame - e.LastUsed > 30 || label.gameObject.IsDestroyed) stale.Add(label);
        foreach (var label in stale)
        {
            if (!entries.Remove(label, out var e)) continue;
            if (e.Picture != null) atlas.Remove(e.Picture);
            if (e.Pending != null) pipeline.Cancel(e.Pending);
        }
    }

    private static PixelBuffer Render(Request r, PixelPool pool)
    {
        var k = r.Key;
        var s = k.PixelScale;
        using var font = new SKFont(k.Bold ? Bold : Regular, k.FontSize * s) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var boxW = k.Size.X * s;
        var lines = Wrap(k.Text, font, boxW);
        var lineHeight = font.Spacing;
        var outline = k.Outline.A > 0 ? k.OutlineWidth * s : 0f;
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, font.MeasureText(line));
        var w = (int)MathF.Ceiling(MathF.Max(boxW, widest + 2 * outline + 2));
        var h = (int)MathF.Ceiling(MathF.Max(k.Size.Y * s, lines.Count * lineHeight + 2 * outline + 2));
        w = Math.Clamp(w, 1, 4096);
        h = Math.Clamp(h, 1, 4096);
        if (widest <= 0)
        {
            r.Empty = true;
            return new PixelBuffer(1, 1, new byte[4]);
        }

        var pixels = pool.Rent(w * h * 4);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = pixels.Pin();
        try
        {
            using var surface = SKSurface.Create(info, pin.Address, w * 4);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            var metrics = font.Metrics;
            var top = (h - lines.Count * lineHeight) / 2f - metrics.Ascent;
            var align = k.Align switch { TextAlign.Left => SKTextAlign.Left, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Center };
            var x = k.Align switch { TextAlign.Left => outline + 1, TextAlign.Right => w - outline - 1, _ => w / 2f };
            using var fill = new SKPaint { IsAntialias = true, Color = ToSk(k.BakedColour) };
            using var stroke = new SKPaint
            {
                IsAntialias = true, Color = ToSk(k.Outline), Style = SKPaintStyle.Stroke,
                StrokeWidth = outline * 2, StrokeJoin = SKStrokeJoin.Round,
            };
            for (var i = 0; i < lines.Count; i++)
            {
                var y = top + i * lineHeight;
                if (outline > 0) canvas.DrawText(lines[i], x, y, align, font, stroke);
                canvas.DrawText(lines[i], x, y, align, font, fill);
            }
            canvas.Flush();
        }
        catch
        {
            pin.Dispose();
            pool.Return(pixels);
            throw;
        }
        pin.Dispose();
        r.LocalSize = new Vector2(w / s, h / s);
        return new PixelBuffer(w, h, pixels, Pooled: true);
    }

    /// <summary>Breaks the text at new lines, then between words so each line fits the box's width.</summary>
    private static List<string> Wrap(string text, SKFont font, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureText(tryLine) > width) { lines.Add(line); line = word; }
                else line = tryLine;
            }
            lines.Add(line);
        }
        return lines;
    }

    private static SKColor ToSk(Rgba c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
            (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        atlas.Dispose();
        entries.Clear();
    }
}
