using BubbleBloom.Platform;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// Makes the sprites of the girls and their items from the character drawings, recoloured for each girl
/// and item, and keeps each sprite once by its key.
/// </summary>
public sealed class CharacterArt
{
    private readonly Dictionary<string, Sprite> sprites = new();
    private readonly Dictionary<Sprite, Sprite> hairBacks = new();

    /// <summary>Every layer's size in world units: one canvas for all.</summary>
    public static readonly System.Numerics.Vector2 CanvasSize = new(CharacterSvgs.CanvasWidth, CharacterSvgs.CanvasHeight);

    public int GirlCount => CharacterLooks.All.Count;

    public Sprite Body(int girl) => Base(girl, BaseLayer.Body);
    public Sprite HairBack(int girl) => Base(girl, BaseLayer.HairBack);
    public Sprite HairFront(int girl) => Base(girl, BaseLayer.HairFront);
    public Sprite Face(int girl) => Base(girl, BaseLayer.Face);
    public Sprite Outfit(int girl) => Base(girl, BaseLayer.Outfit);

    public Sprite Base(int girl, BaseLayer layer) =>
        Cached($"character/{Look(girl).Name}/{layer}", () => BaseSvg(girl, layer));

    /// <summary>The girl's own look in one sprite on the shared canvas (hair, body, clothes, face), e.g. for a picture of her whole.</summary>
    public Sprite Portrait(int girl) =>
        Cached($"character/{Look(girl).Name}/Portrait", () => CharacterSvgs.Merge(Enum.GetValues<BaseLayer>().Select(l => BaseSvg(girl, l))));

    /// <summary>Her head and shoulders in a round frame, as she arrives, e.g. for the lock panel.</summary>
    public Sprite Bust(int girl) =>
        Cached($"character/{Look(girl).Name}/Bust", () => BustSvg(girl), new System.Numerics.Vector2(BustSize, BustSize));

    /// <summary>The side of <see cref="Bust"/>'s square, in units.</summary>
    public const float BustSize = 420;

    private static string BustSvg(int girl)
    {
        // The window on the canvas the frame shows: from above her hair to below her shoulders.
        const float left = 50, top = 90, side = 540, k = BustSize / side, r = BustSize / 2;
        var layers = CharacterSvgs.Merge(Enum.GetValues<BaseLayer>().Select(l => BaseSvg(girl, l)));
        var inner = layers[(layers.IndexOf('>') + 1)..layers.LastIndexOf("</svg>", StringComparison.Ordinal)];
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(c, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{BustSize}" height="{BustSize}" viewBox="0 0 {BustSize} {BustSize}">
            <defs><clipPath id="portrait_round"><circle cx="{r}" cy="{r}" r="{r - 12}"/></clipPath>
            <radialGradient id="portrait_back" cx="0.4" cy="0.35" r="0.7"><stop offset="0" stop-color="#FFF6FB"/><stop offset="1" stop-color="#F4D9F0"/></radialGradient></defs>
            <circle cx="{r}" cy="{r}" r="{r - 12}" fill="url(#portrait_back)"/>
            <g clip-path="url(#portrait_round)"><g transform="scale({k}) translate({-left} {-top})">{inner}</g></g>
            <circle cx="{r}" cy="{r}" r="{r - 10}" fill="none" stroke="#FFFFFF" stroke-width="12"/>
            <circle cx="{r}" cy="{r}" r="{r - 3}" fill="none" stroke="#E6A3CF" stroke-width="4"/>
            </svg>
            """);
    }

    /// <summary>Her closed eyes, laid over whatever eyes she wears while she blinks.</summary>
    public Sprite Blink(int girl) => Cached($"character/{Look(girl).Name}/Blink", () => SkinSvg(girl, "lids_blink"));

    /// <summary>Her eyes closed in a smile, for the happy moment when she is picked.</summary>
    public Sprite Happy(int girl) => Cached($"character/{Look(girl).Name}/Happy", () => SkinSvg(girl, "lids_happy"));

    /// <summary>Her wide happy smile, shown with <see cref="Happy"/>.</summary>
    public Sprite HappyMouth(int girl) => Cached($"character/{Look(girl).Name}/HappyMouth", () => SkinSvg(girl, "mouth_happy"));

    private static string SkinSvg(int girl, string drawing) =>
        Recolour.Apply(CharacterSvgs.Load(drawing), new Dictionary<ColourRole, Palette> { [ColourRole.Skin] = Look(girl).Skin });

    public int ItemCount(ItemCategory category) => ItemCatalog.Count(category);

    /// <summary>The sprite put on the girl for an item; for a hairdo, its front layer.</summary>
    public Sprite Item(ItemCategory category, int index)
    {
        // An item that does not exist is refused now, not when its text is first made on a worker.
        ItemCatalog.Require(category, index);
        var front = Cached($"item/{category}/{index}", () => ItemSvg(category, index), shadowed: Shadowed(category));
        if (category == ItemCategory.Hair && !hairBacks.ContainsKey(front)) hairBacks[front] = HairItemBack(index);
        return front;
    }

    /// <summary>
    /// An item recoloured in swatch <paramref name="tint"/> (1 to 8), or its own colours for any other
    /// value; for a hairdo, its front layer (its back layer goes with it, as for the item itself).
    /// </summary>
    public Sprite TintedItem(ItemCategory category, int index, int tint)
    {
        if (!Items.ItemTints.IsSwatch(tint)) return Item(category, index);
        ItemCatalog.Require(category, index);
        var front = Cached($"item/{category}/{index}/tint{tint}", () => Items.ItemTints.Svg(category, index, tint), shadowed: Shadowed(category));
        if (category == ItemCategory.Hair && !hairBacks.ContainsKey(front))
            hairBacks[front] = Cached($"item/{category}/{index}/back/tint{tint}", () => Items.ItemTints.Svg(category, index, tint, back: true));
        return front;
    }

    /// <summary>
    /// Whether the category's items get the soft rim that keeps a pale item visible on a pale ground:
    /// everything she puts on or holds. Face paint (blush, brows, lips, face art, eyes) lies flat on her
    /// skin and hairdos are her own hair in new colours, so those are drawn as they are.
    /// </summary>
    public static bool Shadowed(ItemCategory category) => category is not (ItemCategory.Blush or ItemCategory.Eyebrow
        or ItemCategory.Lips or ItemCategory.Tattoo or ItemCategory.Eyes or ItemCategory.Hair);

    /// <summary>The back layer of hair item <paramref name="index"/>.</summary>
    public Sprite HairItemBack(int index)
    {
        ItemCatalog.Require(ItemCategory.Hair, index);
        return Cached($"item/{ItemCategory.Hair}/{index}/back", () => ItemSvg(ItemCategory.Hair, index, back: true));
    }

    /// <summary>The back layer that goes with a hair item's front sprite, if it is one.</summary>
    public Sprite? HairBackFor(Sprite front) => hairBacks.GetValueOrDefault(front);

    /// <summary>The finished SVG of one of a girl's own layers.</summary>
    public static string BaseSvg(int girl, BaseLayer layer)
    {
        var look = Look(girl);
        var style = CharacterLooks.HairStyles[look.HairStyle];
        var svg = layer switch
        {
            BaseLayer.HairBack => CharacterSvgs.Load(style.Back),
            BaseLayer.HairFront => CharacterSvgs.Load(style.Front),
            BaseLayer.Body => CharacterSvgs.Merge([CharacterSvgs.Load("body"), CharacterSvgs.Load(CharacterLooks.HeadDrawing(look.Face))]),
            BaseLayer.Shoes => CharacterSvgs.Load(look.Shoes),
            BaseLayer.Outfit => CharacterSvgs.Load(look.Outfit),
            BaseLayer.Hands => CharacterSvgs.Load("hands"),
            BaseLayer.Face => CharacterSvgs.Load("face"),
            BaseLayer.Eyes => CharacterSvgs.Load(look.Eyes),
            BaseLayer.Brows => CharacterSvgs.Load(look.Brows),
            BaseLayer.Mouth => CharacterSvgs.Load(look.Mouth),
            _ => throw new ArgumentOutOfRangeException(nameof(layer)),
        };
        return Recolour.Apply(svg, new Dictionary<ColourRole, Palette>
        {
            [ColourRole.Skin] = look.Skin,
            [ColourRole.Hair] = look.Hair,
            [ColourRole.Eye] = look.EyeColour,
            [ColourRole.Main] = look.OutfitMain,
            [ColourRole.Accent] = look.OutfitAccent,
        });
    }

    /// <summary>The finished SVG of an item (its back layer for a hairdo when <paramref name="back"/> is set).</summary>
    public static string ItemSvg(ItemCategory category, int index, bool back = false)
    {
        if (Items.ItemArt.Draws(category))
            return back ? throw new ArgumentException($"{category} items have no back layer.", nameof(back)) : Items.ItemArt.Svg(category, index);
        var design = ItemCatalog.Get(category, index);
        var drawing = back
            ? design.BackDrawing ?? throw new ArgumentException($"{category} items have no back layer.", nameof(back))
            : design.Drawing;
        var colours = new Dictionary<ColourRole, Palette>(design.Colours);
        // Drawings that use an accent but were given none take the main colour's shadow family.
        if (!colours.ContainsKey(ColourRole.Accent)) colours[ColourRole.Accent] = Palette.From(design.Main.Shade);
        return Recolour.Apply(CharacterSvgs.Load(drawing), colours);
    }

    private static CharacterLook Look(int girl)
    {
        if ((uint)girl >= (uint)CharacterLooks.All.Count)
            throw new ArgumentOutOfRangeException(nameof(girl), $"There are {CharacterLooks.All.Count} girls, not girl {girl}.");
        return CharacterLooks.All[girl];
    }

    /// <summary>A sprite made once; its text is put together when it is first drawn (every layer is drawn on the canvas unless told).</summary>
    private Sprite Cached(string key, Func<string> svg, System.Numerics.Vector2? size = null, bool shadowed = false)
    {
        if (!sprites.TryGetValue(key, out var sprite))
        {
            sprite = new Sprite(key, new SvgSprite(svg, size ?? CanvasSize, shadowed));
            sprites[key] = sprite;
        }
        return sprite;
    }
}
