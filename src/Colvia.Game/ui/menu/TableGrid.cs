using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// Places a category's drawing tables, all of one size: as many rows and columns of the size they have at
/// 1280 by 800 as the grid's area holds (three rows of four there). More tables than that are drawn smaller
/// so all show at once; past half their size the columns run on to the right instead (pictures down each
/// column, in order as the child drags) and the row scrolls.
/// </summary>
public sealed class TableGrid : Component
{
    /// <summary>One table's cell: a quarter of the width and a third of the height of the 1280 by 800 grid.</summary>
    public static Vector2 DrawnCell { get; } = new(1100f / 4, 590f / 3);

    /// <summary>The least a table shrinks to before a long row scrolls instead.</summary>
    public const float SmallestScale = 0.5f;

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
        var (columns, scale) = Fitted(n);
        if (columns == 0)
        {
            var column = i / Rows;
            var row = i % Rows;
            return new Vector2(Left + ((column + 0.5f) * Cell.X), (area.Y / 2) - ((row + 0.5f) * Cell.Y));
        }

        var left = -Math.Min(n, columns) * Cell.X * scale / 2;
        return new Vector2(left + (((i % columns) + 0.5f) * Cell.X * scale), (area.Y / 2) - (((i / columns) + 0.5f) * Cell.Y * scale));
    }

    /// <summary>The size tables of a grid of <paramref name="n"/> are drawn at (1 as at 1280 by 800).</summary>
    public float Scale(int n) => Fitted(n).Scale;

    /// <summary>Places every table by its order among the grid's children and tells the scroller how wide the row is.</summary>
    public void Arrange()
    {
        var tables = Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i)).OfType<RectTransform>().Where(t => !t.SceneObject.IsDestroyed).ToList();
        var (columns, scale) = Fitted(tables.Count);
        for (var i = 0; i < tables.Count; i++)
        {
            tables[i].AnchoredPosition = Place(i, tables.Count);
            tables[i].LocalScale = new Vector3(scale, scale, 1);
        }

        scroller.contentLeft = columns == 0 ? Left : -Math.Min(tables.Count, columns) * Cell.X * scale / 2;
        scroller.contentWidth = columns == 0 ? Columns(tables.Count) * Cell.X : Math.Min(tables.Count, columns) * Cell.X * scale;
    }

    /// <summary>
    /// The columns and size of a grid that shows every table at once: as drawn where they fit, else smaller
    /// (down to half) in the rows and columns that keep them biggest; 0 columns when even that is too small
    /// and the row scrolls instead.
    /// </summary>
    private (int Columns, float Scale) Fitted(int n)
    {
        if (n <= Rows * VisibleColumns)
        {
            return (VisibleColumns, 1);
        }

        var (best, scale) = (0, 0f);
        for (var c = 1; c <= n; c++)
        {
            var rows = (n + c - 1) / c;
            var s = MathF.Min(1, MathF.Min(area.X / (c * Cell.X), area.Y / (rows * Cell.Y)));
            if (s > scale)
            {
                (best, scale) = (c, s);
            }
        }

        return scale >= SmallestScale ? (best, scale) : (0, 1);
    }

    // The visible columns sit in the middle of the area; a longer row starts there and runs on.
    private float Left => -VisibleColumns * Cell.X / 2;

    private int Columns(int n) => Math.Max(VisibleColumns, (int)Math.Ceiling(n / (float)Rows));
}
