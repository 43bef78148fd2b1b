using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Places its object's children in a grid by their sibling index: row by row from the top left (a fixed
/// number of <see cref="Columns"/>), or column by column (a fixed number of <see cref="Rows"/>, for a
/// sideways list). The grid's rectangle is centred on its object, as a scroll list's content is; its
/// <see cref="Size"/> follows the cells, and a scroll list whose content this object is takes it as its
/// content size. Switched-off and destroyed children take no cell, so a deleted cell closes its gap and a
/// shuffle of the sibling order moves the cells on screen. The layout is redone every frame and at once
/// by <see cref="Rebuild"/>.
/// </summary>
public sealed class GridLayout : Component
{
    /// <summary>Each cell's size in local units; a child sits at its cell's centre.</summary>
    public Vector2 CellSize { get; set; } = new(200, 200);

    /// <summary>Gaps between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Room kept free around the cells: left, right, top, bottom.</summary>
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Cells per row (fills rows from the top). Ignored when <see cref="Rows"/> is set.</summary>
    public int Columns { get; set; } = 3;

    /// <summary>Cells per column (fills columns from the left): set it for a list that scrolls sideways.</summary>
    public int Rows { get; set; }

    /// <summary>The whole grid's size, padding included, as of the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>How many children took a cell at the last layout.</summary>
    public int CellCount { get; private set; }

    protected override void Start() => Rebuild();

    protected override void Update() => Rebuild();

    /// <summary>Lays the children out now (a child being destroyed this frame already gives up its cell).</summary>
    public void Rebuild()
    {
        var children = gameObject.Children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
            if (TakesCell(children[i])) n++;
        CellCount = n;
        int columns, rows;
        if (Rows > 0)
        {
            rows = Math.Min(Rows, Math.Max(1, n));
            columns = Math.Max(1, (n + Rows - 1) / Rows);
        }
        else
        {
            var c = Math.Max(1, Columns);
            columns = Math.Min(c, Math.Max(1, n));
            rows = Math.Max(1, (n + c - 1) / c);
        }
        if (n == 0) { columns = rows = 0; }
        var width = PaddingLeft + PaddingRight + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        Size = new Vector2(width, height);

        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesCell(child)) continue;
            int col, row;
            if (Rows > 0) { col = k / Rows; row = k % Rows; }
            else { col = k % Math.Max(1, Columns); row = k / Math.Max(1, Columns); }
            k++;
            var x = -width / 2f + PaddingLeft + col * (CellSize.X + Spacing.X) + CellSize.X / 2f;
            var y = height / 2f - PaddingTop - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2f;
            var p = child.LocalPosition;
            if (p.X != x || p.Y != y) child.LocalPosition = new Vector3(x, y, p.Z);
        }

        if (gameObject.Parent?.GetComponent<ScrollList>() is { } list && list.Content == gameObject && list.ContentSize != Size)
            list.ContentSize = Size;
    }

    private bool TakesCell(GameObject child) =>
        child.ActiveSelf && !child.IsDestroyed && !World.Lifecycle.IsQueuedForDestroy(child);
}
