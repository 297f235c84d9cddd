/*
 * Checks which paintable a press near the gap between two parts reaches, and at which point. The
 * constructor builds a background, two parts and a painter whose tool records its calls; the tests
 * then send clicks and drags over the shared input channels, so the painter's own input handling
 * is exercised. World points become screen points through the camera before they are broadcast.
 * Paint starts and tool calls go into one journal, which lets a test check their order as well as
 * their number.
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

/// <summary>
/// Two parts with an outline 0.2 wide between them (x from -0.1 to 0.1) over the background: a press on the line
/// goes to the part whose edge is nearest, at that edge, as long as that edge lies within the painter's reach.
/// </summary>
public sealed class OutlinePressTests : WorldTest
{
    /// <summary>
    /// In world units: wider than the 0.1 from the middle of the gap to either edge, so a press
    /// anywhere on the line is within reach of a part.
    /// </summary>
    private const float Reach = 0.2f;

    private readonly CameraController _camera;
    private readonly RecordingPaintModule _tool;
    private readonly TexturePainter _painter;
    private readonly List<string> _journal = new();

    public OutlinePressTests()
    {
        _camera = PaintFixture.Camera();
        var background = PaintFixture.Paintable<PaintableBGObject>("background", Vector2.Zero, new Vector2(16, 10));
        background.squareTex = PaintFixture.Solid(8, 8, new Colvia.Engine.Graphics.Color32(255, 255, 255, 255));
        background.Init(null);
        // Puts the background farther from the camera than the parts, which the fixture places at
        // z -0.1 for sorting order 1.
        background.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Centre -1.05 and width 1.9 give x from -2 to -0.1; the right part mirrors that from 0.1
        // to 2. Both span y from -0.95 to 0.95.
        PaintFixture.Part("left", new Vector2(-1.05f, 0), new Vector2(1.9f, 1.9f), 19, 19, sortingOrder: 1);
        PaintFixture.Part("right", new Vector2(1.05f, 0), new Vector2(1.9f, 1.9f), 19, 19, sortingOrder: 1);
        _tool = DataAsset.Create<RecordingPaintModule>(m => (m.Name, m.Journal) = ("tool", _journal));
        _painter = PaintFixture.Painter(_tool);
        _painter.outlineReach = Reach;
        // Writes to the same list as the tool, so a start that came after the first paint would
        // show up as a wrong order.
        PaintFixture.Started.RegisterListener<PaintableObject>(p => _journal.Add("started:" + p.SceneObject.Name));
    }

    /// <summary>
    /// Bounds coordinates count from a part's lower left corner. A tap at (-0.05, 0.3) moves to the
    /// left part's edge at x -0.1, which gives u = -0.1 + 2 = 1.9 and v = 0.3 + 0.95 = 1.25. At
    /// (-2.35, 0) the edge is 0.35 away, beyond the reach of 0.2, so the background gets the paint.
    /// </summary>
    public static TheoryData<float, float, string, float, float> Taps => new()
    {
        // Where the tap is, which paintable it paints and where in that paintable's bounds coordinates (the background fits the view).
        { 0.02f, 0f, "right", 0f, 0.95f },
        { -0.05f, 0.3f, "left", 1.9f, 1.25f },
        { -0.01f, 0.5f, "left", 1.9f, 1.45f },
        { -0.5f, 0.5f, "left", 1.5f, 1.45f },
        { 0f, 1.5f, "background", float.NaN, float.NaN },
        { -2.1f, 0f, "left", 0f, 0.95f },
        { -2.35f, 0f, "background", float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_the_line_paints_the_part_whose_edge_is_nearest_within_reach(float x, float y, string painted, float u, float v)
    {
        Tap(x, y);
        var (paintable, line) = Assert.Single(_tool.Calls);
        Assert.Equal(painted, paintable.SceneObject.Name);
        // NaN marks the background rows, where the painted object's name is the whole check.
        if (float.IsNaN(u))
        {
            return;
        }

        // A tap is a line of no length, so both of its ends must be the expected point.
        AssertPoint(new Vector2(u, v), new Vector2(line.X, line.Y));
        AssertPoint(new Vector2(u, v), new Vector2(line.Z, line.W));
    }

    [Fact]
    public void A_stroke_that_starts_on_the_line_paints_the_nearest_part_from_its_edge()
    {
        Drag(DragState.Begin, 0.03f, 0.2f);
        Drag(DragState.Drag, 0.5f, 0.2f);
        Drag(DragState.Drag, 0.9f, 0.4f);
        Drag(DragState.End, 0.9f, 0.4f);

        // Four drag messages give two paints: Begin has no segment yet, and End repeats the last
        // point.
        Assert.Equal(["started:right", "tool:paint:right", "tool:paint:right"], _journal);
        AssertPoint(new Vector2(0f, 1.15f), new Vector2(_tool.Calls[0].Line.X, _tool.Calls[0].Line.Y));
        AssertPoint(new Vector2(0.4f, 1.15f), new Vector2(_tool.Calls[0].Line.Z, _tool.Calls[0].Line.W));
    }

    [Fact]
    public void A_stroke_that_runs_along_the_line_keeps_painting_its_part_at_the_edge_and_stops_beyond_reach()
    {
        Drag(DragState.Begin, 0.5f, 0f);
        Drag(DragState.Drag, 0f, 0f);
        Drag(DragState.Drag, 0f, 0.5f);
        Drag(DragState.Drag, -0.5f, 0.5f);
        Drag(DragState.End, -0.5f, 0.5f);

        // On the line it stays on its own part even where the other part is as near; in the other part it paints nothing.
        Assert.Equal(["started:right", "tool:paint:right", "tool:paint:right"], _journal);
        // The pointer at x 0 is 0.1 from the right part, so the segment ends are held at its edge,
        // u = 0. The later move to x -0.5 is 0.6 away and adds no call.
        AssertPoint(new Vector2(0f, 0.95f), new Vector2(_tool.Calls[0].Line.Z, _tool.Calls[0].Line.W));
        AssertPoint(new Vector2(0f, 1.45f), new Vector2(_tool.Calls[1].Line.Z, _tool.Calls[1].Line.W));
    }

    [Fact]
    public void Without_a_reach_a_press_on_the_line_paints_the_background_as_before()
    {
        _painter.outlineReach = 0f;
        Tap(0.02f, 0f);
        Assert.Equal("background", Assert.Single(_tool.Calls).Paintable.SceneObject.Name);
    }

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        // Compares to three decimals, because the trip from world to screen and back leaves small
        // float errors.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    private void Drag(DragState state, float x, float y) =>
        Channels.Get<DragInputReceived>().Broadcast(new DragPackage(PaintFixture.ScreenOf(_camera, new Vector2(x, y)), state, 0));

    private void Tap(float x, float y) => Channels.Get<ClickInputReceived>().Broadcast(PaintFixture.ScreenOf(_camera, new Vector2(x, y)));
}
