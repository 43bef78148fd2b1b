using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// The dress stage: frock, shirt, pants, bag, hair band and earrings. A frock and a shirt-and-pants
/// outfit exclude each other; the choice is saved as "FrokSet".
/// </summary>
public sealed class Phase_Controller2 : StageSkeleton
{
    /// <summary>The clothing slots of one girl's figure.</summary>
    public sealed class Character
    {
        public Image Frok = null!;
        public Image Shirt = null!;
        public Image Pent = null!;
        public Image Earing = null!;
        public Image HairBand = null!;
        public Image Bag = null!;
        /// <summary>What she wears when she arrives.</summary>
        public GameObject Old_Dress = null!;
        /// <summary>The plain under-layer worn with a shirt.</summary>
        public GameObject Under = null!;
    }

    public static Phase_Controller2? instance;

    public List<Character> Character_Item = new();
    public GameObject Replace_Panel = null!;
    /// <summary>The swap question's pictures: the garment she wears and the one just tapped.</summary>
    public Image SwapWorn = null!;
    public Image SwapNew = null!;

    protected override float ProgressFill => 0.5f;

    public Character Slots => Character_Item[CharacterIndex];

    protected override void Register()
    {
        instance = this;
        Spa.StageCharacters.Dress = this;
    }

    protected override void AfterStartUp()
    {
        if (AdsManager.instance == null) return;
        AdsManager.instance.ShowBannerBottom();
        AdsManager.instance.ShowBannerTop();
    }

    /// <summary>Opens the replacement question.</summary>
    public void OpenReplacePanel() => PanelAnimations.PanelPopIn(Replace_Panel, Replace_Panel.GetChild(0));

    /// <summary>Closes the replacement question (also when it is already closed).</summary>
    public void CloseReplacePanel() => PanelAnimations.PanelPopOut(Replace_Panel, Replace_Panel.GetChild(0));

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Spa.StageCharacters.Dress == this) Spa.StageCharacters.Dress = null;
    }
}
