using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.UserInterface;

namespace Colvia.Authoring;

/// <summary>
/// Where the menu's title, category cards, page headers and table grids go in a window of any shape. At 1280
/// by 800 units everything sits where it was drawn. A window too narrow for the title or a page's header
/// between the corner buttons moves it below them; the cards take as many rows and columns as give them the
/// biggest size (never bigger than drawn), and a page's grid takes the rows and columns of tables that fit.
/// </summary>
internal static class MenuLayout
{
    /// <summary>Below this width the title and headers no longer fit between the back, language and settings buttons.</summary>
    public const float NarrowWidth = 960;

    private const float CardSpacing = 390;
    private const float CardPitchY = 500;
    private const float FourCardScale = 0.77f;
    private const float SmallestCardScale = 0.5f;
    private const float TitleY = -95;
    private const float HeaderY = -90;
    private const float BelowButtonsY = -210;

    public static bool IsNarrow(Vector2 screen) => screen.X < NarrowWidth;

    /// <summary>The title, in the top row or below the buttons.</summary>
    public static void PlaceTitle(RectTransform title, Vector2 screen) =>
        title.AnchoredPosition = new Vector2(0, IsNarrow(screen) ? BelowButtonsY : TitleY);

    /// <summary>
    /// Places the shown category cards: the grid of rows and columns that lets them be biggest, centred below
    /// the title; so many that they would be tiny keep a scrolling row instead.
    /// </summary>
    public static void ArrangeCards(RectTransform cards, TableScroller scroller)
    {
        var shown = Enumerable.Range(0, cards.ChildCount).Select(i => (RectTransform)cards.GetChild(i)).Where(c => c.SceneObject.ActiveSelf).ToList();
        var screen = scroller.viewport.Size is { X: > 0, Y: > 0 } size ? size : new Vector2(1280, 800);
        var top = IsNarrow(screen) ? 270f : 155f;
        var bottom = 75f;
        var width = screen.X - 40;
        var height = screen.Y - top - bottom;
        var (columns, scale) = (1, 0f);
        for (var c = 1; c <= Math.Max(1, shown.Count); c++)
        {
            var rows = (shown.Count + c - 1) / c;
            var s = MathF.Min(1, MathF.Min(width / (c * CardSpacing), height / (Math.Max(1, rows) * CardPitchY)));
            if (s >= scale)
            {
                (columns, scale) = (c, s);
            }
        }

        if (scale < SmallestCardScale)
        {
            ScrollingRow(shown, scroller);
            return;
        }

        var rowCount = Math.Max(1, (shown.Count + columns - 1) / columns);
        var middle = (screen.Y / 2) - top - (height / 2);
        for (var i = 0; i < shown.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, shown.Count - (row * columns));
            var x = ((i % columns) - ((inRow - 1) / 2f)) * CardSpacing * scale;
            var y = middle + ((((rowCount - 1) / 2f) - row) * CardPitchY * scale);
            shown[i].AnchoredPosition = new Vector2(x, y);
            shown[i].LocalScale = new Vector3(scale, scale, 1);
        }

        scroller.contentLeft = -columns * CardSpacing * scale / 2;
        scroller.contentWidth = columns * CardSpacing * scale;
    }

    // Many categories: one row at a fixed size that scrolls sideways.
    private static void ScrollingRow(List<RectTransform> shown, TableScroller scroller)
    {
        var spacing = MathF.Max(CardSpacing * FourCardScale, 1200f / shown.Count);
        var scale = spacing / CardSpacing;
        var first = -(Math.Min(shown.Count, 4) - 1) / 2f * spacing;
        for (var i = 0; i < shown.Count; i++)
        {
            shown[i].AnchoredPosition = new Vector2(first + (i * spacing), -40);
            shown[i].LocalScale = new Vector3(scale, scale, 1);
        }

        scroller.contentLeft = first - (spacing / 2);
        scroller.contentWidth = shown.Count * spacing;
    }

    /// <summary>A category page: its header in the top row (narrowed to fit) or below the buttons, the grid under it.</summary>
    public static void ArrangePage(RectTransform header, RectTransform label, TableGrid layout, Vector2 screen)
    {
        var narrow = IsNarrow(screen);
        header.SizeDelta = new Vector2(narrow ? 560 : Math.Clamp(screen.X - 580, 380, 560), header.SizeDelta.Y);
        header.AnchoredPosition = new Vector2(0, narrow ? BelowButtonsY : HeaderY);
        label.SizeDelta = new Vector2(header.SizeDelta.X - 160, label.SizeDelta.Y);

        // The grid starts below the header (a little higher in a low window) and leaves room for the play badges.
        var top = narrow ? 270 : Math.Clamp(screen.Y - 633, 150, 167);
        var area = new Vector2(screen.X - 180, screen.Y - top - (narrow ? 10 : 18));
        layout.area = area;
        layout.grid.SizeDelta = area;
        layout.grid.AnchoredPosition = new Vector2(0, (screen.Y / 2) - top - (area.Y / 2));
        layout.Arrange();
    }
}
