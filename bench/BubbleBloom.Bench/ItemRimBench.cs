using System.Diagnostics;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Bench;

/// <summary>
/// What the worn items' soft rim costs when their pictures are drawn: every item of every category that
/// has it, rasterised on one thread without and with the rim, at the pixels per unit the stages use.
/// Options: --density D (0.5, about the makeover stages at 540x1200), --rounds N (3, the best is kept).
/// </summary>
public static class ItemRimBench
{
    public static int Run(string[] args)
    {
        var density = 0.5f;
        var rounds = 3;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--density": density = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i]); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var drawings = Enum.GetValues<ItemCategory>().Where(CharacterArt.Shadowed)
            .SelectMany(c => Enumerable.Range(0, ItemCatalog.Count(c)).Select(i => CharacterArt.ItemSvg(c, i))).ToArray();
        SvgSprite[] Sprites(bool rim) => drawings.Select(svg => new SvgSprite(() => svg, CharacterArt.CanvasSize, rim)).ToArray();
        var plain = Sprites(false);
        var rimmed = Sprites(true);
        foreach (var s in plain.Concat(rimmed)) s.Parse();

        double Best(SvgSprite[] sprites)
        {
            var best = double.MaxValue;
            for (var r = 0; r < rounds; r++)
            {
                var clock = Stopwatch.StartNew();
                foreach (var s in sprites) s.Rasterize(density);
                best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            }
            return best;
        }

        Best(plain); // warm up Skia and the JIT
        var without = Best(plain);
        var with = Best(rimmed);
        var (w, h) = ((int)MathF.Ceiling(CharacterArt.CanvasSize.X * density), (int)MathF.Ceiling(CharacterArt.CanvasSize.Y * density));
        Console.WriteLine($"{drawings.Length} items with a rim, {w}x{h} px each ({density} px/unit), best of {rounds}, one thread");
        Console.WriteLine($"  without the rim {without,8:F1} ms   {without / drawings.Length,6:F2} ms an item");
        Console.WriteLine($"  with the rim    {with,8:F1} ms   {with / drawings.Length,6:F2} ms an item   (+{(with - without) / drawings.Length:F2} ms an item)");
        Console.WriteLine("  the picture is the same size either way: the rim adds no pixels to keep");
        return 0;
    }
}
