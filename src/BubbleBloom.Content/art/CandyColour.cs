namespace BubbleBloom.Content.Art;

/// <summary>
/// One candy colour of the buttons, as four shades: the glossy highlight, the body, the darker
/// bottom edge and the outline. Candy art is drawn in <see cref="Pink"/>; other colours are
/// made by swapping the four shades.
/// </summary>
public sealed record CandyColour(string Name, string Light, string Body, string Deep, string Edge)
{
    public static readonly CandyColour Pink = new("pink", "#ffc2dc", "#ff7eb6", "#e5508f", "#b8336b");
    public static readonly CandyColour Mint = new("mint", "#c8f7b0", "#7ed957", "#4fb336", "#2f8424");
    public static readonly CandyColour Sky = new("sky", "#bfe8ff", "#5bc0f8", "#2e94d8", "#1c6aa8");
    public static readonly CandyColour Lemon = new("lemon", "#fff1b0", "#ffd23f", "#f0a818", "#c07e0a");
    public static readonly CandyColour Lilac = new("lilac", "#e6d4ff", "#b38cf5", "#8a5fd6", "#643ea8");
    public static readonly CandyColour Peach = new("peach", "#ffd9c2", "#ff9e6d", "#ee7440", "#bf5226");

    public static IReadOnlyList<CandyColour> All { get; } = [Pink, Mint, Sky, Lemon, Lilac, Peach];

    /// <summary>The colour map that turns art drawn in this colour into <paramref name="other"/>.</summary>
    public IReadOnlyDictionary<string, string> MapTo(CandyColour other) => new Dictionary<string, string>
    {
        [Light] = other.Light,
        [Body] = other.Body,
        [Deep] = other.Deep,
        [Edge] = other.Edge,
    };
}
