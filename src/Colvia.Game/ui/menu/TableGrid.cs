using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// Places a category's drawing tables, all of one size: as many rows and columns of the size they have at
/// 1280 by 800 as the grid's area holds (three rows of four there); with more tables than that, the columns
/// run on to the right (pictures down each column, in order as the child drags) and the row scrolls.
/// </summary>
public sealed class TableGrid : Component
{
    /// <summary>One table's cell: a quarter of the width and a third of the height of the 1280 by 800 grid.</summary>
    public static Vector2 DrawnCell { get; } = new(1100f / 4, 590f / 3);

    public RectTransform grid = null!;
    public TableScroller scroller = null!;

    /// <summary>The grid's visible area in layout units (the rows and columns are fitted to it).</summary>
    public Vector2 area = new(1100, 590);

    /// <summary>Rows that fit the area's height.</summary>
    public int Rows => Math.Max(1, (int)MathF.Floor((area.Y + 0.5f) / Cell.Y));

    /// <summary>Columns that fit the area's width.</summary>
    public int VisibleColumns => Math.Max(1, (int)MathF.Floor((area.X + 0.5f) / Cell.X));

    /// <summary>The size of one cell.</summary>
    public Vector2 Cell => DrawnCell;

    /// <summary>The height of a table (its width is a little more).</summary>
    public float TableSize => MathF.Min(Cell.X - 30, Cell.Y - 16);

    /// <summary>Where table <paramref name="i"/> of <paramref name="n"/> sits, relative to the grid's centre.</summary>
    public Vector2 Place(int i, int n)
    {
        var scrolls = n > Rows * VisibleColumns;
        var column = scrolls ? i / Rows : i % VisibleColumns;
        var row = scrolls ? i % Rows : i / VisibleColumns;
        return new Vector2(Left + ((column + 0.5f) * Cell.X), (area.Y / 2) - ((row + 0.5f) * Cell.Y));
    }

    /// <summary>Places every table by its order among the grid's children and tells the scroller how wide the row is.</summary>
    public void Arrange()
    {
        var tables = Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i)).OfType<RectTransform>().Where(t => !t.SceneObject.IsDestroyed).ToList();
        for (var i = 0; i < tables.Count; i++)
        {
            tables[i].AnchoredPosition = Place(i, tables.Count);
        }

        scroller.contentLeft = Left;
        scroller.contentWidth = Columns(tables.Count) * Cell.X;
    }

    // The visible columns sit in the middle of the area; a longer row starts there and runs on.
    private float Left => -VisibleColumns * Cell.X / 2;

    private int Columns(int n) => Math.Max(VisibleColumns, (int)Math.Ceiling(n / (float)Rows));
}
