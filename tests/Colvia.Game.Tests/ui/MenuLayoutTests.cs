/*
 * Checks the menu's layout by measuring it: table sizes and places, the scroll range of a
 * category, and the fit in windows of several sizes. Each test loads made-up categories, waits
 * until the menu is shown and then reads rectangles or scroll offsets. Flick feeds pointer events
 * to the current event system to move a row, and AssertFits compares the listed controls with the
 * window and with one another.
 */
using System.Numerics;
using Colvia.Engine.Input;
using Colvia.Engine.UI;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

public sealed class MenuLayoutTests : MenuWorld
{
    [Fact]
    public void A_category_of_200_pictures_has_tables_as_big_as_one_of_5_each_in_its_own_place_and_a_drag_glides_to_its_end()
    {
        LoadMenu([.. Enumerable.Range(0, 5).Select(_ => Picture())], [.. Enumerable.Range(0, 200).Select(_ => Picture())], [Picture()]);
        TickUntilMenuShown();
        var few = Rect(Table(0, 0));
        var tables = Enumerable.Range(0, 200).Select(i => Rect(Table(1, i))).ToList();

        Assert.All(tables, t => Assert.Equal(few.SizeDelta, t.SizeDelta));
        Assert.True(few.SizeDelta.Y > 150, "a table stays big enough for a finger");
        var places = tables.Select(t => t.AnchoredPosition).ToList();
        Assert.Equal(200, places.Distinct().Count());
        // Pairs each table with the one three places before it, such as table 3 with table 0. The
        // later one must lie at least a table's width further right, which holds only if a column
        // has no more than three tables.
        Assert.All(places.Skip(3).Zip(places), p => Assert.True(p.First.X - p.Second.X >= few.SizeDelta.X, "neighbouring columns do not overlap"));

        Menu.OpenCategoryAt(1);
        TickSeconds(1.2);
        var scroller = Menu.levelHolderPanels[1].SceneObject.GetComponent<TableScroller>()!;
        Assert.Equal(0, scroller.Offset);
        // Dragging left makes Offset negative. It is read right after the finger lifts, so the
        // further fall of more than 100 can come only from the glide.
        Flick(from: 1000, to: 400);
        var afterFlick = scroller.Offset;
        TickSeconds(2);
        Assert.True(scroller.Offset < afterFlick - 100, $"the row glides on after the finger leaves ({afterFlick} then {scroller.Offset})");

        // Far more flicks than a short row needs, to push against the end. After the rest, Offset
        // must stand at MinOffset, and the way back must stop at 0.
        for (var i = 0; i < 40; i++)
        {
            Flick(from: 1200, to: 100);
        }

        TickSeconds(3);
        Assert.Equal(scroller.MinOffset, scroller.Offset, 1);
        // At the end of the row the last table's right edge has to be on the screen, so MinOffset
        // is neither too short nor too far.
        var last = tables[^1].WorldRect;
        Assert.InRange(last.XMax, 0, World.Screen.Width);

        for (var i = 0; i < 60; i++)
        {
            Flick(from: 100, to: 1200);
        }

        TickSeconds(3);
        Assert.Equal(0, scroller.Offset, 1);
    }

    [Fact]
    public void A_few_pictures_do_not_scroll_and_four_categories_share_the_screen()
    {
        LoadMenu([Picture(), Picture()], [Picture()], [Picture()], [Picture()]);
        TickUntilMenuShown();

        // The cards are found as the third child of the menu's root, so a change in the order of
        // those children breaks this lookup.
        var cards = Menu.menuPanel.rootRect.GetChild(2).SceneObject.Transform;
        var rects = Enumerable.Range(0, 4).Select(i => ((RectTransform)cards.GetChild(i)).WorldRect).ToList();
        Assert.All(rects, r => Assert.InRange(r.XMin, 0, World.Screen.Width));
        Assert.All(rects, r => Assert.InRange(r.XMax, 0, World.Screen.Width));
        Assert.All(rects.Skip(1).Zip(rects), p => Assert.True(p.First.XMin >= p.Second.XMax, "cards do not overlap"));

        Menu.OpenCategoryAt(3);
        TickSeconds(1.2);
        Assert.True(Menu.levelHolderPanels[3].IsOpen);
        var scroller = Menu.levelHolderPanels[0].SceneObject.GetComponent<TableScroller>()!;
        // Two pictures leave nothing to scroll, so the lowest offset equals the highest, 0.
        Assert.Equal(0, scroller.MinOffset);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(800, 1280)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1366, 768)]
    [InlineData(3440, 1440)]
    public void The_cards_and_a_page_of_eleven_tables_fit_every_window_with_none_over_another(int width, int height)
    {
        // The window is resized before the menu loads, so the menu is laid out for that size from
        // the start.
        World.Screen.Resize(width, height);
        LoadMenu([.. Enumerable.Range(0, 9).Select(_ => Picture())], [.. Enumerable.Range(0, 10).Select(_ => Picture())], [.. Enumerable.Range(0, 11).Select(_ => Picture())]);
        TickUntilMenuShown();
        AssertFits("category-", 3);

        Menu.OpenCategoryAt(2);
        TickSeconds(1.2);
        AssertFits("table-", 11);
    }

    /// <summary>
    /// The count comes first, because the checks after it would pass on an empty listing. They
    /// cover all listed controls, not only those with the prefix.
    /// </summary>
    private void AssertFits(string prefix, int count)
    {
        var controls = LayoutListing.Controls(World);
        Assert.Equal(count, controls.Count(c => c.Id.StartsWith(prefix, StringComparison.Ordinal)));
        Assert.All(controls, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.Right <= World.Screen.Width && c.Bottom <= World.Screen.Height, $"{c} lies inside the window"));
        Assert.All(controls, c => Assert.DoesNotContain(controls, o => !o.Equals(c) && o.Overlaps(c)));
    }

    private static RectTransform Rect(DrawingTableController table) => (RectTransform)table.Transform;

    /// <summary>
    /// Moves the finger in six equal steps with a frame before each, so the drag has a speed when
    /// it ends. From 1000 to 400 the steps are 900, 800, 700, 600, 500 and 400.
    /// </summary>
    private void Flick(float from, float to)
    {
        var events = EventSystem.Current;
        events.PointerDown(0, new Vector2(from, 300));
        for (var step = 1; step <= 6; step++)
        {
            Tick();
            events.PointerMove(0, new Vector2(from + ((to - from) * step / 6f), 300));
        }

        events.PointerUp(0, new Vector2(to, 300));
        Tick();
    }
}
