/*
 * Checks two ways a gallery is filled: a grid that places its children by sibling order, and a
 * template object that is copied once per item. Each test builds its own InteractionWorld, sets up
 * objects in it, runs frames so that layout and Start can happen, and then compares positions or
 * references. The layout tests mostly read positions local to the grid's object, with the block of
 * cells centred on zero. The copy test keeps its template switched off and activates the copy, so
 * Start counts tell the two apart.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

public class GridLayoutTests
{
    /// <summary>
    /// Builds a grid of 100 x 50 cells with gaps of 10 across and 20 down, and runs a frame before
    /// anything is read. The world is returned undisposed, so each caller takes it over with a
    /// using declaration.
    /// </summary>
    private static (InteractionWorld W, GridLayout Grid, List<GameObject> Cells) Grid(int cells, int columns = 3, int rows = 0)
    {
        var w = new InteractionWorld();
        var o = w.Create("grid");
        var grid = o.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Columns = columns;
        grid.Rows = rows;
        var list = Enumerable.Range(0, cells).Select(i => w.Create("cell" + i, parent: o)).ToList();
        w.Frames();
        return (w, grid, list);
    }

    private static Vector2 At(GameObject o) => new(o.LocalPosition.X, o.LocalPosition.Y);

    /// <summary>
    /// A zero for columns or rows leaves that count to be worked out from the cells. Seven cells in
    /// 3 columns need 3 rows: 3 * 100 + 2 * 10 = 320 wide and 3 * 50 + 2 * 20 = 190 high, so the
    /// first centre is (-160 + 50, 95 - 25) = (-110, 70). Two cells use only two of the 3 columns,
    /// hence 210. With 2 rows fixed the cells run down each column first, so the fifth lands at the
    /// top of the third column, (110, 35).
    /// </summary>
    public static TheoryData<int, int, int, Vector2, Vector2, Vector2> Shapes => new()
    {
        // cells, columns, rows; size; first cell; last cell
        { 7, 3, 0, new(320, 190), new(-110, 70), new(-110, -70) },
        { 2, 3, 0, new(210, 50), new(-55, 0), new(55, 0) },
        { 5, 0, 2, new(320, 120), new(-110, 35), new(110, 35) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CellsSitInRowsAndColumnsByTheirSiblingIndex(int cells, int columns, int rows, Vector2 size, Vector2 first, Vector2 last)
    {
        var (w, grid, list) = Grid(cells, columns, rows);
        using var _ = w;
        Assert.Equal(size, grid.Size);
        Assert.Equal(first, At(list[0]));
        Assert.Equal(last, At(list[^1]));
    }

    [Fact]
    public void MovingACellInTheSiblingOrderMovesItOnScreen()
    {
        var (w, _, list) = Grid(6);
        using var __ = w;
        var firstPlace = At(list[0]);
        // The last cell goes to the front and the others shift by one, so the old first cell ends
        // one column to the right: 100 of cell plus 10 of gap.
        list[5].SetSiblingIndex(0);
        w.Frames();
        Assert.Equal(firstPlace, At(list[5]));
        Assert.Equal(firstPlace + new Vector2(110, 0), At(list[0]));
    }

    [Fact]
    public void ADeletedCellClosesItsGapAndTheListsContentShrinks()
    {
        using var w = new InteractionWorld();
        var listObject = w.Create("gallery");
        var scroll = listObject.AddComponent<ScrollList>();
        scroll.ViewportSize = new Vector2(400, 300);
        var content = w.Create("content", parent: listObject);
        scroll.Content = content;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Columns = 2;
        var cells = Enumerable.Range(0, 5).Select(i => w.Create("photo" + i, parent: content)).ToList();
        w.Frames();
        // Five cells in two columns make three rows, 2 * 100 by 3 * 100. The scroll list takes
        // this size from the grid on its content object.
        Assert.Equal(new Vector2(200, 300), scroll.ContentSize);

        cells[1].Destroy();
        // A destroyed cell and a switched-off one must both drop out of the layout, which leaves
        // cells 0, 2 and 3.
        cells[4].SetActive(false);
        grid.Rebuild(); // as a delete button's handler would, in the same frame
        // Read before another frame runs, so Rebuild itself must already leave out the cell
        // destroyed a moment ago.
        Assert.Equal(At(cells[0]) + new Vector2(100, 0), At(cells[2]));
        w.Frames(2);
        // The third photo moved up into the second's cell, beside the first (the grid stays centred on its object).
        Assert.Equal(At(cells[0]) + new Vector2(100, 0), At(cells[2]));
        // Three cells fill two rows, so the last one starts the second row under the first, and
        // the content height drops from 300 to 200.
        Assert.Equal(At(cells[0]) + new Vector2(0, -100), At(cells[3]));
        Assert.Equal(new Vector2(200, 200), scroll.ContentSize);
        Assert.Equal(3, grid.CellCount);
    }
}

public class TemplateCopyTests
{
    private sealed class EmptyScene : SceneDefinition
    {
        public override string Name => "Next";
        public override IEnumerable<float> Build(SceneBuilder builder) { yield break; }
    }

    /// <summary>
    /// Holds each kind of field a copy has to deal with: references into the template (an object, a
    /// component and a list entry), a reference outside it, and a plain number. Start notes what it
    /// saw, which shows whether the fields were filled by then.
    /// </summary>
    private sealed class Cell : Component
    {
        public GameObject? Frame;
        public Image? Picture;
        public GameObject? Gallery;
        public List<GameObject> Parts = new();
        public int Number;
        public int Starts;
        /// <summary>
        /// With Frame and Number filled this reads "frame/3"; a Start that ran before the fields
        /// were set would leave "/0".
        /// </summary>
        public string? SeenAtStart;
        protected override void Start() { Starts++; SeenAtStart = Frame?.Name + "/" + Number; }
    }

    [Fact]
    public void ACopyHasItsOwnTreeAndPointsIntoIt()
    {
        using var w = new InteractionWorld();
        var gallery = w.Create("gallery");
        var template = w.Create("cell template", 5, 6, gallery);
        template.Tag = "Cell";
        var frame = w.Create("frame", parent: template);
        var picture = frame.AddComponent<Image>();
        picture.Size = new Vector2(90, 160);
        var art = new Sprite("cell art", new BubbleBloom.Tests.Rendering.SolidSource(10, 10));
        picture.Sprite = art;
        var cell = template.AddComponent<Cell>();
        cell.Frame = frame;
        cell.Picture = picture;
        cell.Gallery = gallery;
        cell.Parts.Add(frame);
        cell.Number = 3;
        var hidden = w.Create("badge", parent: template);
        hidden.SetActive(false);
        // Switched off before the first frame, so the template's own Start does not run and its
        // count stays 0.
        template.SetActive(false);
        w.Frames();

        var copy = w.World.Instantiate(template, gallery, "photo 1");
        // The copy is switched on explicitly, and its Start is expected in the frames that follow,
        // not the template's.
        copy.SetActive(true);
        w.Frames();

        Assert.Equal("photo 1", copy.Name);
        Assert.Equal("Cell", copy.Tag);
        Assert.Equal(new Vector3(5, 6, 0), copy.LocalPosition);
        Assert.Equal(gallery, copy.Parent);
        // Children keep their sibling order, and the switched-off badge is copied too, with its
        // own off state.
        Assert.Equal(new[] { "frame", "badge" }, copy.Children.Select(c => c.Name));
        Assert.False(copy.Find("badge")!.ActiveSelf);
        var copied = copy.GetComponent<Cell>()!;
        Assert.NotSame(cell, copied);
        Assert.Same(copy.Find("frame"), copied.Frame);
        Assert.Same(copy.Find("frame")!.GetComponent<Image>(), copied.Picture);
        Assert.Equal(new Vector2(90, 160), copied.Picture!.Size);
        Assert.Same(gallery, copied.Gallery);               // outside the template: shared
        Assert.Same(copied.Frame, Assert.Single(copied.Parts));
        Assert.NotSame(cell.Parts, copied.Parts);
        Assert.Equal("frame/3", copied.SeenAtStart);          // its fields were set before it started
        Assert.Equal(1, copied.Starts);
        Assert.Equal(0, cell.Starts);                         // the template stays off

        // A copy made among the survivors keeps its picture after the template's scene has gone.
        var keepers = w.Create("keepers");
        keepers.DontDestroyOnLoad();
        // This copy's Image still uses the sprite after the scene change, so UnloadUnusedAssets
        // has to count it as in use.
        w.World.Instantiate(template, keepers, "kept cell");
        w.World.Scenes.Register("Next", () => new EmptyScene());
        w.World.Scenes.LoadNow("Next");
        w.World.Scenes.UnloadUnusedAssets();
        w.Frames(2);
        Assert.True(art.IsLoaded);
    }
}
