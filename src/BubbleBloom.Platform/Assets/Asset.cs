using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>A piece of content loaded for scenes (a sprite, a sound clip). The host keeps its own data for it in <see cref="HostData"/>.</summary>
public abstract class Asset
{
    protected Asset(string key) => Key = key;

    /// <summary>Unique name of the asset.</summary>
    public string Key { get; }

    /// <summary>True while the host has it loaded (texture uploaded, samples ready).</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The host's handle (texture, atlas region, sound buffer).</summary>
    public object? HostData { get; set; }

    public override string ToString() => GetType().Name + " " + Key;
}

/// <summary>Premultiplied RGBA pixels, row by row from the top.</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}

/// <summary>Where a sprite's pixels come from (vector art, a photo file, generated pixels).</summary>
public interface ISpriteSource
{
    /// <summary>Size in world units at scale 1.</summary>
    Vector2 NativeSize { get; }

    /// <summary>Renders the sprite at <paramref name="pixelsPerUnit"/> pixels per world unit.</summary>
    RasterImage Rasterize(float pixelsPerUnit);

    /// <summary>
    /// The densest picture worth making of it: a plain fill whose edges are never on screen looks the same
    /// from a small picture stretched, so it need not be made at the size it is drawn.
    /// </summary>
    float MaxPixelsPerUnit => float.PositiveInfinity;
}

/// <summary>A picture that images and sprite renderers draw.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string key, ISpriteSource source) : base(key) => Source = source;

    public ISpriteSource Source { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => Source.NativeSize;
}

/// <summary>A sound: mono float samples at <see cref="SampleRate"/>, made on demand (on any thread, once).</summary>
public sealed class AudioClip : Asset
{
    private readonly Func<float[]> make;
    private readonly object gate = new();
    private float[]? samples;

    public AudioClip(string key, int sampleRate, Func<float[]> make, bool streamed = false) : base(key)
    {
        SampleRate = sampleRate;
        this.make = make;
        Streamed = streamed;
    }

    public int SampleRate { get; }

    /// <summary>A long clip (music): the host makes its samples off the main thread and streams it.</summary>
    public bool Streamed { get; }

    /// <summary>The samples, synthesised the first time they are asked for.</summary>
    public float[] Samples
    {
        get
        {
            var s = Volatile.Read(ref samples);
            if (s != null) return s;
            lock (gate) return samples ??= make();
        }
    }

    /// <summary>True once the samples have been made.</summary>
    public bool IsMade => Volatile.Read(ref samples) != null;

    public double Length => Samples.Length / (double)SampleRate;

    internal void DropSamples()
    {
        lock (gate) samples = null;
    }
}
