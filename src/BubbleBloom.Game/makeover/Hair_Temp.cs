using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>Shows the saved hair on a front and a back hair layer, or a random hair.</summary>
public sealed class Hair_Temp : Component
{
    public const string HairKey = "Hair_Ch";

    public Image Back_Hair = null!;
    public Image Front_Hair = null!;
    public List<Sprite> Back_Sp = new();
    public List<Sprite> Front_Sp = new();
    public bool Random_Place;
    /// <summary>Her own hair, shown instead when the hairdo was taken off with its cross.</summary>
    public GameObject? Own_Front, Own_Back;
    /// <summary>The saved hairdo's recolour (1 to 8) as its front and back pictures; a random hair (a rival's) keeps its own.</summary>
    public Func<int, int, (Sprite Front, Sprite Back)?>? Tinted;

    protected override void Start()
    {
        if (Front_Sp.Count == 0) return;
        if (!Random_Place && Own_Front != null && Own_Back != null && Get_SettingItem.TakenOff(Prefs, HairKey))
        {
            Back_Hair.gameObject.SetActive(false);
            Front_Hair.gameObject.SetActive(false);
            Own_Front.SetActive(true);
            Own_Back.SetActive(true);
            return;
        }
        var count = Math.Min(Front_Sp.Count, Back_Sp.Count);
        var i = Random_Place
            ? World.Random.Range(0, Front_Sp.Count)
            : LookIndex.Saved(Prefs, HairKey, count, Log);
        if (i >= Back_Sp.Count) i = 0;
        Back_Hair.Sprite = Back_Sp[i];
        Front_Hair.Sprite = Front_Sp[i];
        if (!Random_Place && Tinted != null && Prefs.Read(HairKey + TintSwatches.Suffix) is var t && t is >= 1 and <= 8 && Tinted(i, t) is { } tinted)
        {
            Front_Hair.Sprite = tinted.Front;
            Back_Hair.Sprite = tinted.Back;
        }
    }
}
