/*
 * Sends pointer events given in world units through the event system and the receiver to a
 * painter, and checks which of two neighbouring parts was painted and along which line. A
 * recording tool notes each paint call instead of drawing. While a stroke runs on one part, the
 * other part's collider is off, and it must come back however the stroke ends: by release, by a
 * failing tool or by switching the receiver off.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Game.Tests.Paint;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.TexturePaintSystem.Core;
using TexturePainter = Colvia.PaintSystem.TexturePainter;

namespace Colvia.Game.Tests.Input;

/// <summary>Pointer events through the event system, the input receiver and the painter onto two neighbouring parts.</summary>
public sealed class StrokeInputTests : WorldTest
{
    private readonly CameraController _camera;
    private readonly CustomPaintableObject _a;
    private readonly CustomPaintableObject _b;
    private readonly RecordingPaintModule _tool;
    private readonly TexturePainter _painter;
    private readonly DragAndClickInputReceiver _receiver;

    public StrokeInputTests()
    {
        _camera = PaintFixture.Camera();
        // With centres at x = -2 and 2 and a size of 2, part a spans -3 to -1 and part b 1 to 3,
        // which leaves a gap of 2 units between them.
        _a = PaintFixture.Part("a", new Vector2(-2, 0), new Vector2(2, 2), 64, 64, sortingOrder: 1);
        _b = PaintFixture.Part("b", new Vector2(2, 0), new Vector2(2, 2), 64, 64, sortingOrder: 1);
        _tool = DataAsset.Create<RecordingPaintModule>();
        _painter = PaintFixture.Painter(_tool);
        var surface = Make("surface");
        _receiver = surface.AddComponent<DragAndClickInputReceiver>(r =>
        {
            r.onDragInputReceived = Channels.Get<DragInputReceived>();
            r.onClickInputReceived = Channels.Get<ClickInputReceived>();
        });
        EventSystem.Current.AddRaycaster(new Everywhere(surface));
    }

    private static EventSystem Events => EventSystem.Current;

    [Fact]
    public void The_first_segment_of_a_stroke_starts_at_the_press_point()
    {
        // The press at x = -2.5 is 0.5 in part a's bounds and the first move ends at 1, so the
        // first line must run from 0.5 to 1. Starting at the first move would lose that piece.
        Down(0, -2.5f, 0f);
        Move(0, -2f, 0f);
        Move(0, -1.5f, 0f);
        Up(0, -1.5f, 0f);

        // Bounds coordinates of part a: x - (-3), y - (-1).
        Assert.Equal([new Vector4(0.5f, 1f, 1f, 1f), new Vector4(1f, 1f, 1.5f, 1f)], _tool.Calls.Select(c => Rounded(c.Line)));
    }

    [Fact]
    public void Another_fingers_tap_during_a_stroke_leaves_the_neighbour_out_of_reach()
    {
        // A drag off the parts ends while finger 0 paints; half a second later taps are heard again.
        Down(2, 0f, 4f);
        Move(2, 0.5f, 4f);

        // Finger 0 lands well after finger 2: the two are no view gesture.
        TickSeconds(0.4);
        Down(0, -2.5f, 0f);
        Move(0, -2f, 0f);
        Up(2, 0.5f, 4f);
        TickSeconds(0.6);

        // Finger 2's drag ended 0.6 s ago, so this tap is heard while finger 0 still paints. It
        // lands on part a, at (1.5, 1.5) in its bounds.
        Down(1, -1.5f, 0.5f);
        Up(1, -1.5f, 0.5f);
        // The end of the tap must not release the stroke's hold on the neighbour; otherwise the
        // next moves, which cross into part b, would paint it.
        Assert.False(_b.PaintableCollider!.Enabled);
        Move(0, 2f, 0f);
        Move(0, 2.5f, 0f);
        Up(0, 2.5f, 0f);

        Assert.All(_tool.Calls, c => Assert.Same(_a, c.Paintable));
        // A tap reaches the tool as a line whose start and end are the same point.
        Assert.Contains(_tool.Calls, c => Rounded(c.Line) == new Vector4(1.5f, 1.5f, 1.5f, 1.5f));
        Assert.True(_b.PaintableCollider.Enabled);
    }

    [Fact]
    public void A_tool_that_fails_mid_stroke_is_logged_the_stroke_ends_and_the_next_one_paints()
    {
        var failing = DataAsset.Create<FailingPaintModule>();
        _painter.SetCurrentPaintModule(failing);
        Down(0, -2.5f, 0f);
        Move(0, -2f, 0f);
        // The exception shows up in the error log and does not come out of the move call, so input
        // goes on.
        Assert.Contains(Errors, e => e.Contains("brush broke", StringComparison.Ordinal));
        Assert.Equal(TexturePainterBase.NoPointer, _painter.CurrentDragPointerId);
        Assert.True(_b.PaintableCollider!.Enabled);

        // The rest of that press is ignored; the next stroke paints with a working tool.
        _painter.SetCurrentPaintModule(_tool);
        Move(0, -1.5f, 0f);
        Up(0, -1.5f, 0f);
        // The press belonged to the failed stroke, so its later move and release paint nothing,
        // even with a working tool in place.
        Assert.Empty(_tool.Calls);
        Down(0, 2.5f, 0f);
        Move(0, 2f, 0f);
        Up(0, 2f, 0f);
        // The new stroke has one move and therefore one line, on part b, which also shows that its
        // collider is in use again.
        Assert.Same(_b, Assert.Single(_tool.Calls).Paintable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receiver_switched_off_mid_drag_or_just_after_one_ends_the_stroke_and_takes_taps_when_switched_on(bool strokeEndedFirst)
    {
        Down(0, -2.5f, 0f);
        Move(0, -2f, 0f);
        if (strokeEndedFirst)
        {
            Up(0, -2f, 0f);
        }

        // Switching off has to end a running stroke as a release would. Where the stroke had
        // already ended, it has to clear the tap guard left behind.
        _receiver.Enabled = false;
        Assert.Equal(TexturePainterBase.NoPointer, _painter.CurrentDragPointerId);
        Assert.True(_b.PaintableCollider!.Enabled);
        TickSeconds(0.1);
        // This release comes while the receiver is off and must have no effect on what follows.
        Up(0, -1.5f, 0f);

        _receiver.Enabled = true;
        _tool.Calls.Clear();
        // Only 0.1 s has passed, well inside the usual guard, so the tap is heard only because
        // switching off cleared it.
        Down(1, 2.5f, 0.5f);
        Up(1, 2.5f, 0.5f);
        Assert.Same(_b, Assert.Single(_tool.Calls).Paintable);

        Down(0, -2.5f, 0f);
        Move(0, -2f, 0f);
        // Finger 0 can take the painter again, so nothing of its interrupted stroke is left.
        Assert.Equal(0, _painter.CurrentDragPointerId);
    }

    /// <summary>
    /// Points go from world to screen and back, which leaves small float errors; three decimals are
    /// enough to compare the lines exactly.
    /// </summary>
    private static Vector4 Rounded(Vector4 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3), MathF.Round(v.W, 3));

    private Vector2 Screen(float x, float y) => PaintFixture.ScreenOf(_camera, new Vector2(x, y));

    private void Down(int pointer, float x, float y) => Events.PointerDown(pointer, Screen(x, y));

    private void Move(int pointer, float x, float y) => Events.PointerMove(pointer, Screen(x, y));

    private void Up(int pointer, float x, float y) => Events.PointerUp(pointer, Screen(x, y));

    /// <summary>
    /// Throws on the first paint call, which comes in the middle of a stroke.
    /// </summary>
    private sealed class FailingPaintModule : TexturePaintModule
    {
        public override void Paint(PaintableObject paintableObject, Vector4 dragLine) => throw new InvalidOperationException("brush broke");
    }

    private sealed class Everywhere(SceneObject target) : IPointerRaycaster
    {
        public void Raycast(Vector2 screenPosition, List<PointerHit> hits) => hits.Add(new PointerHit(target, 0, 0));
    }
}
