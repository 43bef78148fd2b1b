using System.Collections;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// "Surprise me": dresses the girl in a random look of the stage, one open item in each category (never
/// a locked one), the items popping on one after another. In the dress stage she gets either a frock or
/// a shirt with pants. Every pick goes through the grid's own pick, so it is saved exactly as the same
/// pick made by hand; a frock swapped for a shirt is the answer yes to the swap question.
/// </summary>
public sealed class SurpriseMe : Component
{
    /// <summary>The time between two items popping on.</summary>
    public const float Beat = 0.22f;

    public StageSkeleton Stage = null!;
    /// <summary>The stage's category grids, in its order.</summary>
    public List<ItemGrid> Grids = new();

    /// <summary>Told the grid (by its index) each time the show picks in it.</summary>
    public Action<int>? Picked;

    /// <summary>Whether the show is on (a second press while it runs does nothing).</summary>
    public bool Running { get; private set; }

    protected override void Update()
    {
        // Only while a category is on show: the completion card has nothing to surprise with.
        var onCategory = Stage.ShownGrid <= StageSkeleton.LastCategory;
        if (gameObject.GetComponent<Button>() is { } button && button.Enabled != onCategory)
        {
            button.Enabled = onCategory;
            if (gameObject.GetComponent<Image>() is { } image) image.Enabled = onCategory;
            foreach (var child in gameObject.Children) child.SetActive(onCategory);
        }
    }

    public void Click()
    {
        if (Running || Stage.ShownGrid > StageSkeleton.LastCategory) return;
        Running = true;
        PanelAnimations.ButtonSquash(gameObject);
        var look = SurprisePlan.Choose(World.Random, Grids.Select(g => (IReadOnlyList<int>)OpenItems(g)).ToList(), Grids.Any(g => g is Item_script2));
        StartRoutine(Show(look));
    }

    private IEnumerator Show(IReadOnlyList<int?> look)
    {
        for (var k = 0; k < Grids.Count; k++)
        {
            if (look[k] is not { } index) continue;
            Pick(Grids[k], index);
            Picked?.Invoke(k);
            yield return Wait.Seconds(Beat);
        }
        FrameShownCategory();
        Running = false;
    }

    /// <summary>The items of a grid the player could pick now: those without a lock, or whose lock is open for good.</summary>
    public List<int> OpenItems(ItemGrid grid)
    {
        var open = new List<int>();
        for (var i = 0; i < grid.Select.Count; i++)
            if (!IsLocked(grid.Select[i])) open.Add(i);
        return open;
    }

    private bool IsLocked(GameObject item)
    {
        foreach (var child in item.Children)
            if (!child.IsDestroyed && child.GetComponent<Lock_Btn>() is { IsGone: false })
                return Prefs.Read(item.Name) != 1;
        return false;
    }

    private void Pick(ItemGrid grid, int index)
    {
        switch (grid)
        {
            case Item_script makeup: makeup.ClickChangeItem(index); break;
            case Item_script2 dress:
                // A shirt or pants over the frock: what the swap question's yes does, without asking.
                if (dress.GetItem is Item_script2.Item.Shirt && Prefs.Read(PrefKeys.FrokSet) == 1) Prefs.Write(PrefKeys.FrokSet, 0);
                dress.ClickChangeItem(index);
                break;
            case Item_script3 accessories: accessories.ClickChangeItem(index); break;
        }
    }

    /// <summary>Each pick framed her for its own category; the grid on show frames her again.</summary>
    private void FrameShownCategory()
    {
        var shown = Stage.ShownGrid;
        if (shown < 0 || shown >= Grids.Count) return;
        switch (Grids[shown])
        {
            case Item_script: Stage.Frame(Phase_Controller.FrameY, Phase_Controller.FrameScale); break;
            case Item_script2 d: Stage.Frame(Item_script2.Framing[(int)d.GetItem].Y, Item_script2.Framing[(int)d.GetItem].Scale); break;
            case Item_script3 a: Stage.Frame(Item_script3.Framing[(int)a.GetItem].Y, Item_script3.Framing[(int)a.GetItem].Scale); break;
        }
    }
}

/// <summary>What "surprise me" picks: one open item a category; in the dress stage a frock, or a shirt with pants.</summary>
public static class SurprisePlan
{
    /// <summary>
    /// One item index (or none) for each category, from its open items. With <paramref name="dress"/>, the
    /// categories are the dress stage's (frock, shirt, pants first): a frock outfit leaves the shirt and pants
    /// alone, a shirt-and-pants outfit leaves the frock alone. A category with nothing open is left as it is.
    /// </summary>
    public static IReadOnlyList<int?> Choose(GameRandom random, IReadOnlyList<IReadOnlyList<int>> open, bool dress)
    {
        var look = new int?[open.Count];
        for (var k = 0; k < open.Count; k++)
            look[k] = open[k].Count == 0 ? null : open[k][random.Range(0, open[k].Count)];
        if (dress && open.Count > (int)Item_script2.Item.pent)
        {
            var frock = look[(int)Item_script2.Item.Frok] != null
                && (look[(int)Item_script2.Item.Shirt] == null || look[(int)Item_script2.Item.pent] == null || random.Value < 0.5f);
            if (frock) look[(int)Item_script2.Item.Shirt] = look[(int)Item_script2.Item.pent] = null;
            else look[(int)Item_script2.Item.Frok] = null;
        }
        return look;
    }
}
