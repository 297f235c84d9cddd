/*
 * Drives the painter through the drag and click channels, as input would, and checks which
 * segments reach the active tool and when strokes are announced. World points are turned into
 * screen positions by the fixture's camera, and the painter finds the part under them. The
 * recording tool and the started and ended listeners write to one journal, so a single list proves
 * the order across them. A stroke belongs to one pointer and one part from Begin until End, after
 * which the painter must be idle again.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.TexturePaintSystem.Core;
using TexturePainter = Colvia.PaintSystem.TexturePainter;

namespace Colvia.Game.Tests.Paint;

public sealed class TexturePainterTests : WorldTest
{
    private readonly List<string> _journal = new();
    private readonly CameraController _camera;
    private readonly CustomPaintableObject _a;
    private readonly CustomPaintableObject _b;
    private readonly RecordingPaintModule _tool;
    private readonly TexturePainter _painter;

    /// <summary>
    /// Both parts are 2 x 2 units: a spans x -3 to -1, b spans x 1 to 3, and both span y -1 to 1.
    /// The expected coordinates and the misses in the tests depend on these places, so moving a
    /// part means working them out again.
    /// </summary>
    public TexturePainterTests()
    {
        _camera = PaintFixture.Camera();
        _a = PaintFixture.Part("a", new Vector2(-2, 0), new Vector2(2, 2), 64, 64, sortingOrder: 1);
        _b = PaintFixture.Part("b", new Vector2(2, 0), new Vector2(2, 2), 64, 64, sortingOrder: 1);
        _tool = DataAsset.Create<RecordingPaintModule>(m => (m.Name, m.Journal) = ("tool", _journal));
        _painter = PaintFixture.Painter(_tool);
        PaintFixture.Started.RegisterListener<PaintableObject>(p => _journal.Add("started:" + p.SceneObject.Name));
        PaintFixture.Ended.RegisterListener<PaintableObject>(p => _journal.Add("ended:" + p.SceneObject.Name));
    }

    [Fact]
    public void A_drag_on_a_part_becomes_segments_in_its_bounds_coordinates_between_paint_started_and_ended()
    {
        // Begin only announces the stroke and remembers the point; the first segment needs a
        // second point.
        Drag(DragState.Begin, -2.5f, -0.5f);
        Assert.Equal(["started:a"], _journal);
        Assert.Empty(_tool.Calls);

        Drag(DragState.Drag, -2f, 0f);
        Drag(DragState.Drag, -1.5f, 0.75f);
        Drag(DragState.End, -1.5f, 0.75f);

        Assert.Equal(["started:a", "tool:paint:a", "tool:paint:a", "ended:a"], _journal);
        // Coordinates count from the part's lower left corner, (-3, -1) for a. World (-2.5, -0.5)
        // is therefore (0.5, 0.5) and (-2, 0) is (1, 1). The next segment starts where this one
        // ended, and the End at an unchanged point adds none.
        AssertLine(new Vector4(0.5f, 0.5f, 1f, 1f), _tool.Calls[0].Line);
        AssertLine(new Vector4(1f, 1f, 1.5f, 1.75f), _tool.Calls[1].Line);
        AssertIdle();
    }

    [Fact]
    public void During_a_stroke_the_neighbour_is_out_of_reach_and_comes_back_after()
    {
        Drag(DragState.Begin, -2f, 0f);
        // The neighbour's collider is switched off for the stroke, so the drag to (2, 0) finds
        // nothing there although b lies under it. End must switch it on again, or b could not be
        // painted afterwards.
        Assert.False(_b.PaintableCollider!.Enabled);
        Assert.True(_a.PaintableCollider!.Enabled);

        Drag(DragState.Drag, 2f, 0f);
        Assert.Empty(_tool.Calls);

        Drag(DragState.End, 2f, 0f);
        Assert.True(_b.PaintableCollider.Enabled);
    }

    [Fact]
    public void Leaving_the_part_paints_nothing_outside_and_coming_back_paints_a_dot_at_the_point_of_return()
    {
        Drag(DragState.Begin, -2f, 0f);
        Drag(DragState.Drag, -4f, 0f);
        // At x -4 the pointer was left of a's edge at -3, which breaks the line. The return at
        // (-2.5, 0.5) becomes (0.5, 1.5) for both ends, instead of a streak from the point where
        // the stroke began.
        Drag(DragState.Drag, -2.5f, 0.5f);

        var dot = Assert.Single(_tool.Calls).Line;
        AssertLine(new Vector4(0.5f, 1.5f, 0.5f, 1.5f), dot);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    [InlineData(3, -1)]
    public void A_second_pointer_changes_nothing_while_the_first_one_paints(int first, int second)
    {
        // With -1 as the first pointer, a negative id must own a stroke like any other, and
        // pointer 0 must not take it over.
        Drag(DragState.Begin, -2f, 0f, first);
        Drag(DragState.Begin, -1.5f, 0f, second);
        Drag(DragState.Drag, -1.5f, 0.5f, second);
        Drag(DragState.End, -1.5f, 0.5f, second);
        Assert.Equal(first, _painter.CurrentDragPointerId);
        Assert.Empty(_tool.Calls);

        Drag(DragState.Drag, -2.5f, 0f, first);
        Drag(DragState.End, -2.5f, 0f, first);
        // The second pointer is accepted once the first has ended, and only through a new Begin.
        Drag(DragState.Begin, 2f, 0f, second);

        Assert.Single(_tool.Calls);
        Assert.Equal(["started:a", "tool:paint:a", "ended:a", "started:b"], _journal);
        Assert.Same(_b, _painter.CurrentObjectPainting);
    }

    [Fact]
    public void A_drag_that_begins_outside_every_part_never_paints()
    {
        Drag(DragState.Begin, 0f, 3f);
        // These points lie on a, but without a Begin on a part there is no stroke to continue.
        Drag(DragState.Drag, -2f, 0f);
        Drag(DragState.Drag, -2.2f, 0.1f);
        Drag(DragState.End, -2.2f, 0.1f);
        Assert.Empty(_journal);
        Assert.Equal(TexturePainterBase.NoPointer, _painter.CurrentDragPointerId);
    }

    [Fact]
    public void A_begin_followed_by_an_end_announces_the_stroke_and_paints_nothing()
    {
        Drag(DragState.Begin, 2f, 0f);
        Drag(DragState.End, 2f, 0f);
        Assert.Equal(["started:b", "ended:b"], _journal);
        AssertIdle();
    }

    [Fact]
    public void A_tap_on_a_part_is_a_dot_between_paint_started_and_ended()
    {
        // A tap has a single point, so both ends of the line are equal: (2.25, 0.5) minus b's
        // corner (1, -1) gives (1.25, 1.5). The tap at (0, 4) misses both parts and leaves no
        // trace in the journal.
        Tap(2.25f, 0.5f);
        Tap(0f, 4f);

        Assert.Equal(["started:b", "tool:paint:b", "ended:b"], _journal);
        AssertLine(new Vector4(1.25f, 1.5f, 1.25f, 1.5f), _tool.Calls[0].Line);
    }

    [Fact]
    public void A_tool_switched_in_the_middle_of_a_stroke_paints_the_next_segment()
    {
        var other = DataAsset.Create<RecordingPaintModule>(m => (m.Name, m.Journal) = ("other", _journal));
        Drag(DragState.Begin, -2f, 0f);
        Drag(DragState.Drag, -2f, 0.1f);
        // Only the tool changes; the part and the pointer stay, so no second start is announced.
        Channels.Get<SwitchActivePaintModuleDemanded>().Broadcast<TexturePaintModule>(other);
        Drag(DragState.Drag, -2f, 0.2f);

        Assert.Equal(["started:a", "tool:paint:a", "other:paint:a"], _journal);
    }

    [Fact]
    public void A_demand_for_the_active_tool_is_answered_at_once_even_with_none()
    {
        TexturePaintModule? answer = null;
        var demand = Channels.Get<ActivePaintModuleDemanded>();
        demand.Broadcast<Action<TexturePaintModule>>(m => answer = m);
        Assert.Same(_tool, answer);

        _painter.SetCurrentPaintModule(null);
        // The answer is preset to a tool so that null afterwards proves the callback was called
        // with null, not that it was skipped.
        answer = _tool;
        demand.Broadcast<Action<TexturePaintModule>>(m => answer = m);
        Assert.Null(answer);

        // Without a tool the stroke is still announced at both ends, with no paint between.
        Tap(-2f, 0f);
        Assert.Equal(["started:a", "ended:a"], _journal);
    }

    [Fact]
    public void A_stroke_whose_part_was_destroyed_ends_without_announcing_it()
    {
        Drag(DragState.Begin, -2f, 0f);
        EngineObject.Destroy(_a.SceneObject);
        Drag(DragState.Drag, -2f, 0.5f);
        // The ended channel has no living part to carry, so it stays silent, yet the stroke state
        // must still be cleared.
        Drag(DragState.End, -2f, 0.5f);

        Assert.Equal(["started:a"], _journal);
        AssertIdle();
    }

    [Fact]
    public void A_colour_for_no_tool_is_refused_with_a_warning()
    {
        _painter.SetCurrentModuleBrushColor(Engine.Graphics.Color.Black);
        _painter.SetCurrentPaintModule(null);
        _painter.SetCurrentModuleBrushColor(Engine.Graphics.Color.Black);
        Assert.Equal(["Can not change CurrentPaintModule's color because CurrentPaintModule is null"], Warnings);
    }

    [Fact]
    public void The_part_nearest_the_camera_is_painted_where_parts_overlap()
    {
        // The background spans x -8 to 8 and y -5 to 5, behind everything at depth 2. The top part
        // covers x -2.5 to -1.5, so the tap at -2.75 falls on a, and (5, 4) on the background
        // alone.
        var background = PaintFixture.Part("background", Vector2.Zero, new Vector2(16, 10), 32, 20);
        background.Transform.LocalPosition = new Vector3(0, 0, 2);
        var top = PaintFixture.Part("top", new Vector2(-2, 0), new Vector2(1, 1), 16, 16, sortingOrder: 3);

        Tap(-2f, 0f);
        Tap(-2.75f, 0f);
        Tap(5f, 4f);

        Assert.Equal(["top", "a", "background"], _tool.Calls.Select(c => c.Paintable.SceneObject.Name));
    }

    [Fact]
    public void A_disabled_painter_hears_nothing()
    {
        _painter.Enabled = false;
        Tap(-2f, 0f);
        Drag(DragState.Begin, -2f, 0f);
        Assert.Empty(_journal);
    }

    /// <summary>
    /// Points pass through screen coordinates and back, so floats are compared to three decimals.
    /// </summary>
    private static void AssertLine(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
        Assert.Equal(expected.W, actual.W, 3);
    }

    private void AssertIdle()
    {
        Assert.Equal(TexturePainterBase.NoPointer, _painter.CurrentDragPointerId);
        Assert.Equal(new Vector2(-1, -1), _painter.PreviousDragPosition);
        Assert.Null(_painter.CurrentObjectPainting);
    }

    private void Drag(DragState state, float x, float y, int pointer = 0) =>
        Channels.Get<DragInputReceived>().Broadcast(new DragPackage(PaintFixture.ScreenOf(_camera, new Vector2(x, y)), state, pointer));

    private void Tap(float x, float y) => Channels.Get<ClickInputReceived>().Broadcast(PaintFixture.ScreenOf(_camera, new Vector2(x, y)));
}
