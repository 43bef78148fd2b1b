using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// The row of colour swatches under the grid: <c>Tint_0</c> … <c>Tint_7</c> recolour the worn item of the
/// category on show at once, <c>Tint_Off</c> gives it back its own colours. The choice is saved under the
/// category's look key + "_Tint" (0 = its own colours, 1 to 8 = the swatch), shown again in the later
/// stages, the final scene and the photo, and cleared when another item of the category is picked.
/// </summary>
public sealed class TintSwatches : Component
{
    public const string Suffix = "_Tint";

    public StageSkeleton Stage = null!;
    public List<ItemGrid> Grids = new();
    /// <summary>Each grid's look key, in grid order.</summary>
    public string[] Keys = Array.Empty<string>();
    /// <summary>The swatch buttons' selection marks: index 0 for <c>Tint_Off</c>, then the eight swatches.</summary>
    public List<GameObject> Marks = new();
    /// <summary>The sparkles of each grid's pick.</summary>
    public List<ParticleEffect> Sparkles = new();
    /// <summary>The picture of a grid's item in a tint (0 = its own colours).</summary>
    public Func<int, int, int, Sprite?> Picture = (_, _, _) => null;
    /// <summary>The image that shows grid <c>k</c>'s worn item on the chosen girl, or null when nothing of it is worn.</summary>
    public Func<int, Image?> Worn = _ => null;
    /// <summary>Called after a tint is put on grid <c>k</c>'s item (a hairdo's back layer follows its front).</summary>
    public Action<int, Sprite> AfterTint = (_, _) => { };

    public static string KeyOf(string lookKey) => lookKey + Suffix;

    /// <summary>The tint the category on show wears now (0 when none, or no category is on show).</summary>
    public int ShownTint => Stage.ShownGrid is var k && k >= 0 && k < Keys.Length ? Saved(k) : 0;

    private int Saved(int k) => Prefs.Read(KeyOf(Keys[k])) is var t && t is >= 1 and <= 8 ? t : 0;

    protected override void Update()
    {
        // The row is for the categories: the completion card has none.
        var onCategory = Stage.ShownGrid <= StageSkeleton.LastCategory;
        foreach (var child in gameObject.Children)
            if (child.ActiveSelf != onCategory) child.SetActive(onCategory);
        var tint = ShownTint;
        for (var i = 0; i < Marks.Count; i++)
            if (Marks[i].ActiveSelf != (i == tint)) Marks[i].SetActive(i == tint);
    }

    /// <summary>A swatch press: 0 is <c>Tint_Off</c>, 1 to 8 the swatches.</summary>
    public void Pick(int tint)
    {
        var k = Stage.ShownGrid;
        if (k < 0 || k >= Grids.Count || tint is < 0 or > 8) return;
        var item = PickedItem(Grids[k]);
        var shown = item < 0 ? null : Worn(k);
        if (shown == null || !shown.gameObject.ActiveInHierarchy || item != Prefs.Read(Keys[k]))
        {
            // Nothing of this category on her: the row gives a little shake and waits for a pick.
            Tweens.PunchScale(gameObject, new System.Numerics.Vector3(0.05f, 0.05f, 0f), 0.3f, 10, 1f);
            return;
        }
        if (Picture(k, item, tint) is not { } sprite) return;
        Prefs.Write(KeyOf(Keys[k]), tint);
        shown.Sprite = sprite;
        AfterTint(k, sprite);
        Stage.PunchFigure();
        if (k < Sparkles.Count)
        {
            Sparkles[k].gameObject.Position = shown.gameObject.Position;
            Sparkles[k].Play();
        }
        Stage.ClickSound();
    }

    /// <summary>The item the grid's mark is on (its last pick), or -1 when it is on the cross or on nothing.</summary>
    private static int PickedItem(ItemGrid grid)
    {
        if (grid.Current_Select == null) return -1;
        for (var i = 0; i < grid.Select.Count; i++)
            if (grid.Select[i].ChildCount > 1 && grid.Select[i].GetChild(1) == grid.Current_Select) return i;
        return -1;
    }

    /// <summary>Another item of grid <paramref name="k"/> was picked: it comes in its own colours.</summary>
    public void Cleared(int k)
    {
        if (k < 0 || k >= Keys.Length || Prefs.Read(KeyOf(Keys[k])) == 0) return;
        Prefs.Write(KeyOf(Keys[k]), 0);
        // A pick puts most items on in their own colours; one that only switches on (a mix item) is given them back here.
        if (Worn(k) is { } shown && shown.gameObject.ActiveInHierarchy && Picture(k, Prefs.Read(Keys[k]), 0) is { } own)
        {
            shown.Sprite = own;
            AfterTint(k, own);
        }
    }
}
