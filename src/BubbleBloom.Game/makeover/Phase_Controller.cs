using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>The makeup stage: blush, eyebrows, lips, face art, necklace and eyes, then on to the dress stage.</summary>
public sealed class Phase_Controller : StageSkeleton
{
    /// <summary>The six makeup slots of one girl's figure.</summary>
    public sealed class Character
    {
        public Image Blush = null!;
        public Image Eyes = null!;
        public Image Evebrow = null!;
        public Image Lips = null!;
        public Image Necless = null!;
        public Image Face_tato = null!;
    }

    /// <summary>Every stage framing of this stage: the girl's face, close.</summary>
    public const float FrameY = -117f, FrameScale = 1.5f;

    public static Phase_Controller? instance;

    /// <summary>Set once the blush brush has been shown in this visit.</summary>
    public static bool blushBool;

    public List<Character> Character_Item = new();
    public GameObject blushBrush = null!;

    protected override float ProgressFill => 0.25f;

    public Character Slots => Character_Item[CharacterIndex];

    protected override void Register()
    {
        instance = this;
        Spa.StageCharacters.Makeup = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Spa.StageCharacters.Makeup == this) Spa.StageCharacters.Makeup = null;
    }
}
