using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// Places a category's drawing tables, all of one size: three rows, four columns filling the screen; with more,
/// the columns run on to the right (pictures down each column, in order as the child drags) and the row scrolls.
/// </summary>
public sealed class TableGrid : Component
{
    public const int Rows = 3;
    public const int VisibleColumns = 4;

    public RectTransform grid = null!;
    public TableScroller scroller = null!;

    /// <summary>The grid's visible area in layout units.</summary>
    public Vector2 area = new(1100, 590);

    /// <summary>The size of one cell.</summary>
    public Vector2 Cell => new(area.X / VisibleColumns, area.Y / Rows);

    /// <summary>The height of a table (its width is a little more).</summary>
    public float TableSize => MathF.Min(Cell.X - 30, Cell.Y - 16);

    /// <summary>Where table <paramref name="i"/> of <paramref name="n"/> sits, relative to the grid's centre.</summary>
    public Vector2 Place(int i, int n)
    {
        var columns = Columns(n);
        var column = columns == VisibleColumns ? i % columns : i / Rows;
        var row = columns == VisibleColumns ? i / columns : i % Rows;
        return new Vector2(((column + 0.5f) * Cell.X) - (area.X / 2), (area.Y / 2) - ((row + 0.5f) * Cell.Y));
    }

    /// <summary>Places every table by its order among the grid's children and tells the scroller how wide the row is.</summary>
    public void Arrange()
    {
        var tables = Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i)).OfType<RectTransform>().Where(t => !t.SceneObject.IsDestroyed).ToList();
        for (var i = 0; i < tables.Count; i++)
        {
            tables[i].AnchoredPosition = Place(i, tables.Count);
        }

        scroller.contentLeft = -area.X / 2;
        scroller.contentWidth = Columns(tables.Count) * Cell.X;
    }

    private static int Columns(int n) => Math.Max(VisibleColumns, (int)Math.Ceiling(n / (float)Rows));
}
