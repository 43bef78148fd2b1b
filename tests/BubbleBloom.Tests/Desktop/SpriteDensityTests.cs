using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Desktop;

/// <summary>
/// The density a sprite's picture is made at, as the window draws it frame after frame: one texel a pixel
/// at rest, made again when it is held bigger or drawn much bigger or much smaller, and left as it is for
/// a short pop or a pulse, so the picture on screen is never stretched past a quarter octave for long.
/// </summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class SpriteDensityTests
{
    private const float Screen = 0.5f;

    /// <summary>A sprite that notes each density it is made at; its picture is its size at that density.</summary>
    private sealed class Noted(int width, int height) : ISpriteSource
    {
        public List<float> Made { get; } = new();
        public System.Numerics.Vector2 NativeSize => new(width, height);

        public RasterImage Rasterize(float pixelsPerUnit)
        {
            Made.Add(pixelsPerUnit);
            var (w, h) = ((int)MathF.Ceiling(width * pixelsPerUnit), (int)MathF.Ceiling(height * pixelsPerUnit));
            var pixels = new byte[w * h * 4];
            Array.Fill(pixels, (byte)255);
            return new RasterImage(w, h, pixels);
        }
    }

    /// <summary>The window's frames: each draws the sprite at the scale given (0: not drawn) and ends.</summary>
    private static (Noted Source, List<AtlasPicture?> Drawn) Play(IEnumerable<float> scales)
    {
        var gpu = new MemoryPageTextures();
        using var pipeline = new PicturePipeline(new PixelPool(), workers: 0);
        using var sprites = new SpriteTextures(new DebugLog(), pipeline, 1024, gpu) { Trim = false };
        var source = new Noted(400, 300);
        var sprite = new Sprite("noted", source);
        sprites.Prepare(sprite, Screen);
        var drawn = new List<AtlasPicture?>();
        foreach (var scale in scales)
        {
            if (scale > 0f) drawn.Add(sprites.Get(sprite, Screen * scale, Screen));
            sprites.EndFrame();
        }
        sprites.Release(sprite);
        Assert.Equal(0, sprites.Usage.SharedPages);
        return (source, drawn);
    }

    private static IEnumerable<float> Frames(int count, Func<int, float> scale) => Enumerable.Range(0, count).Select(scale);

    /// <summary>A short pop: up to 1.15 and back within a quarter of a second.</summary>
    private static float Pop(int frame) => frame is >= 60 and < 75 ? 1f + 0.15f * MathF.Sin(MathF.PI * (frame - 60) / 15f) : 1f;

    /// <summary>A scale going linearly from 1 up to <paramref name="top"/> and back, each way in <paramref name="half"/> frames.</summary>
    private static float Pulse(int frame, float top, int half) => 1f + (top - 1f) * (1f - MathF.Abs(frame % (2 * half) - half) / half);

    public static TheoryData<string, float[], float[]> Cases => new()
    {
        { "at rest", Frames(300, _ => 1f).ToArray(), [Screen] },
        { "not drawn for a while", Frames(300, f => f < 100 || f > 200 ? 1f : 0f).ToArray(), [Screen] },
        { "a short pop", Frames(300, Pop).ToArray(), [Screen] },
        { "a pulse up to 1.07, half a second each way", Frames(600, f => Pulse(f, 1.07f, 30)).ToArray(), [Screen] },
        { "a pulse up to 1.1, 0.7 s each way: above scale 1 most of the time", Frames(600, f => Pulse(f, 1.1f, 42)).ToArray(), [Screen, 0.5946f] },
        { "shown smaller", Frames(300, _ => 0.6f).ToArray(), [Screen] },
        { "held at 1.1", Frames(300, f => f < 30 ? 1f : 1.1f).ToArray(), [Screen, 0.5946f] },
        { "drawn twice as big at once", Frames(100, f => f < 10 ? 1f : 2f).ToArray(), [Screen, 1f] },
        { "drawn at 0.38", Frames(100, f => f < 10 ? 1f : 0.38f).ToArray(), [Screen, 0.2102f] },
        { "drawn at a fifth", Frames(100, f => f < 10 ? 1f : 0.2f).ToArray(), [Screen, 0.1051f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_is_made_at_the_density_it_is_drawn_at_and_only_again_when_that_lasts(string why, float[] scales, float[] made)
    {
        var (source, drawn) = Play(scales);
        Assert.True(made.Length == source.Made.Count, $"{why}: made at {string.Join(", ", source.Made)}");
        for (var i = 0; i < made.Length; i++) Assert.Equal(made[i], source.Made[i], 3);
        Assert.All(drawn, Assert.NotNull);
    }

    /// <summary>
    /// Whatever the scale does frame to frame, the picture a frame draws is stretched at most a quarter
    /// octave beyond the one the frame before drew at, and never more than that for more than the frames a
    /// held scale takes to be noticed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_picture_on_screen_is_never_stretched_far_or_long(int seed)
    {
        var r = new Random(seed);
        var scales = new List<float>();
        var scale = 1f;
        for (var f = 0; f < 2_000; f++)
        {
            if (r.Next(40) == 0) scale = (float)(0.3 + r.NextDouble() * 2.2);
            scales.Add(scale * (1f + 0.1f * MathF.Sin(f / 7f)));
        }
        var (_, drawn) = Play(scales);
        var stretched = 0;
        for (var f = 1; f < scales.Count; f++)
        {
            var stretch = Screen * scales[f] * 400 / drawn[f]!.Region.Width;
            Assert.True(stretch <= SpriteTextures.MaxStretch * scales[f] / scales[f - 1] + 0.01f, $"frame {f}: stretched {stretch:F3}");
            stretched = stretch > SpriteTextures.HeldStretch + 0.01f ? stretched + 1 : 0;
            Assert.True(stretched <= SpriteTextures.HeldFrames + 1, $"frame {f}: stretched {stretched} frames in a row");
        }
    }
}
