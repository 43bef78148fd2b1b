using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// The accessories and hair stage: socks, shoes, tail, mix items, wings and hair. It opens with the
/// outfit chosen in the dress stage and sets her tail and wings moving.
/// </summary>
public sealed class Phase_Controller3 : StageSkeleton
{
    /// <summary>The accessory and hair slots of one girl's figure.</summary>
    public sealed class Character
    {
        public Image Socks = null!;
        public Image Shoes = null!;
        public Image Tale = null!;
        public Image Wing = null!;
        public GameObject Old_Hair = null!;
        public GameObject Old_Hair_Back = null!;
        public Image Hair_back = null!;
        public Image Hair_Front = null!;
        /// <summary>The back layer of each hair item, by item index.</summary>
        public List<Sprite> Hair_Sp = new();
        /// <summary>One ready-made object per mix item, by item index.</summary>
        public List<GameObject> Mix_Item = new();
    }

    public static Phase_Controller3? instance;

    public List<Character> Character_Item = new();
    public List<GameObject> Frok = new();
    public List<GameObject> pent = new();
    public List<GameObject> shirt = new();
    /// <summary>Her own outfit, shown when the chosen top was taken off.</summary>
    public List<GameObject> Old_Dress = new();

    protected override float ProgressFill => 0.75f;

    public Character Slots => Character_Item[CharacterIndex];

    protected override void Register()
    {
        instance = this;
        Spa.StageCharacters.Accessories = this;
    }

    protected override void AfterFigureShown()
    {
        var figure = Figure;
        // The tail and wings: the first child rocks, the second breathes.
        Tweens.LocalRotate(figure.GetChild(0), Vector3.Zero, 1.5f, RotateMode.Shortest).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Tweens.Scale(figure.GetChild(1), new Vector3(0.45f, 0.5f, 0.5f), 0.7f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void AfterGridShown()
    {
        var c = CharacterIndex;
        var dress = DressShown.Read(Prefs);
        Frok[c].SetActive(dress.Frock);
        pent[c].SetActive(dress.Pants);
        shirt[c].SetActive(dress.Shirt);
        if (c < Old_Dress.Count) Old_Dress[c].SetActive(dress.HerOwnOutfit);
    }

    protected override void AfterStartUp()
    {
        if (AdsManager.instance == null) return;
        AdsManager.instance.ShowBannerTop();
        AdsManager.instance.ShowBannerBottom();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Spa.StageCharacters.Accessories == this) Spa.StageCharacters.Accessories = null;
    }
}
