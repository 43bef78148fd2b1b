/*
 * Fixed tables from which CharacterArt builds a girl's own layers, with no drawing done here. A
 * girl's number picks a CharacterLook, whose HairStyle number then picks a pair of hair drawings
 * and whose face shape goes through HeadDrawing to a head drawing. CharacterArt.BaseSvg loads the
 * drawings by these names and recolours them with the look's palettes. Both tables are addressed
 * by position, so the order of their entries is part of the data.
 */
namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// HeadDrawing turns each shape into a drawing name; a shape added here needs its own arm there, or
/// it gets the oval head.
/// </summary>
public enum FaceShape { Round, Heart, Oval }

/// <summary>A hairdo: the drawing behind the head and the one over it.</summary>
public sealed record HairStyle(string Name, string Back, string Front);

/// <summary>One girl's own look: skin, face, eyes, hair and the clothes she arrives in (her own outfit drawing, in her two colours).</summary>
public sealed record CharacterLook(
    string Name,
    Palette Skin,
    FaceShape Face,
    string Eyes,
    Palette EyeColour,
    string Brows,
    string Mouth,
    int HairStyle,
    Palette Hair,
    Palette OutfitMain,
    Palette OutfitAccent,
    string Outfit,
    string Shoes);

/// <summary>The eight girls of the game and the hairdos they (and the hair items) use.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// A look stores its hairdo as a position in this list, so inserting or reordering entries
    /// changes the hair of girls whose numbers are not updated too. Suki's 3, for example, gives
    /// "bob": hair_bob_back for her HairBack layer and hair_bob_front for HairFront.
    /// </summary>
    public static readonly IReadOnlyList<HairStyle> HairStyles =
    [
        new("long straight", "hair_long_back", "hair_long_front"),
        new("curly", "hair_curly_back", "hair_curly_front"),
        new("twin tails", "hair_twintails_back", "hair_twintails_front"),
        new("bob", "hair_bob_back", "hair_bob_front"),
        new("braids", "hair_braids_back", "hair_braids_front"),
        new("long waves", "hair_waves_back", "hair_waves_front"),
        new("afro puffs", "hair_puffs_back", "hair_puffs_front"),
        new("ponytail", "hair_ponytail_back", "hair_ponytail_front"),
    ];

    /// <summary>
    /// The position is the girl's number, from 0 to Count - 1; CharacterArt refuses others. Names
    /// must be unique, because sprites are cached by them: girl 1's body is kept as
    /// "character/Rosie/Body", and a second Rosie would be handed that same sprite.
    /// </summary>
    public static readonly IReadOnlyList<CharacterLook> All =
    [
        new("Mei", new("#FFE6D8", "#F2C3AF", "#FFF4EC", "#C98874"), FaceShape.Oval, "eyes_almond", Palette.From("#7A4F9E"),
            "brows_straight", "mouth_smile", 0, new("#2E2B3D", "#1B1926", "#5A5878", "#0F0E16"),
            Palette.From("#FF9EC8"), Palette.From("#8A6AD8"), "outfit_sailor", "shoes_maryjane"),
        new("Rosie", new("#FAD3B6", "#EAB08F", "#FFE6D2", "#B9785A"), FaceShape.Round, "eyes_round", Palette.From("#3FAF62"),
            "brows_soft", "mouth_open", 1, new("#A8452E", "#7E3020", "#D06C50", "#4E1B12"),
            Palette.From("#9BE3C4"), Palette.From("#FF8F7A"), "outfit_pinafore", "shoes_sneaker"),
        new("Lily", new("#FFE0CC", "#F4BDA2", "#FFF0E4", "#C8866C"), FaceShape.Heart, "eyes_round", Palette.From("#3E8EE8"),
            "brows_arched", "mouth_cat", 2, new("#F8D66E", "#E2B246", "#FFF2AE", "#A9792A"),
            Palette.From("#8CCBFF"), Palette.From("#FF6FA8"), "outfit_babydoll", "shoes_maryjane"),
        new("Suki", new("#F3C796", "#DCA26E", "#FCDDB6", "#A86E42"), FaceShape.Round, "eyes_gentle", Palette.From("#C98A2B"),
            "brows_soft", "mouth_open", 3, new("#FF9EC6", "#EE78AC", "#FFCDE2", "#B84A80"),
            Palette.From("#FFE27A"), Palette.From("#4FB8B8"), "outfit_hoodie", "shoes_sneaker"),
        new("Amara", new("#B97A4E", "#9A5F38", "#D0976C", "#5E3119"), FaceShape.Oval, "eyes_almond", Palette.From("#7A4A22"),
            "brows_straight", "mouth_smile", 4, new("#6E4028", "#52301C", "#946044", "#2E170C"),
            Palette.From("#FF8F7A"), Palette.From("#4C6FB8"), "outfit_wrap", "shoes_sneaker"),
        new("Elsa", new("#FCE8E2", "#EFC6BC", "#FFF6F2", "#C48C82"), FaceShape.Heart, "eyes_gentle", Palette.From("#5FB0E8"),
            "brows_arched", "mouth_cat", 5, new("#E2E3EE", "#B8BBD0", "#FAFAFF", "#80839C"),
            Palette.From("#C7A4FF"), Palette.From("#5A6FD8"), "outfit_midi", "shoes_ballet"),
        new("Zuri", new("#70412A", "#58311F", "#8E5A3C", "#2C160A"), FaceShape.Round, "eyes_round", Palette.From("#6A3A1E"),
            "brows_soft", "mouth_open", 6, new("#33201A", "#21140F", "#5A3C30", "#0C0604"),
            Palette.From("#FFD34D"), Palette.From("#E0457B"), "outfit_varsity", "shoes_boot"),
        new("Ivy", new("#F7D2B8", "#E8B294", "#FFE6D6", "#B67A5E"), FaceShape.Heart, "eyes_almond", Palette.From("#3A9A48"),
            "brows_soft", "mouth_cat", 7, new("#F2873A", "#D26824", "#FFB274", "#8E4010"),
            Palette.From("#8FD16A"), Palette.From("#7A4FC4"), "outfit_jumper", "shoes_boot"),
    ];

    /// <summary>
    /// BaseSvg merges the named head after the body drawing and recolours both together, so face
    /// and body share one skin palette. Oval, and any undefined value, takes the last arm instead
    /// of throwing.
    /// </summary>
    public static string HeadDrawing(FaceShape shape) => shape switch
    {
        FaceShape.Round => "head_round",
        FaceShape.Heart => "head_heart",
        _ => "head_oval",
    };
}
