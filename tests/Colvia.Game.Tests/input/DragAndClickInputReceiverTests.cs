/*
 * Feeds raw pointer events to a DragAndClickInputReceiver and compares what it broadcasts, written
 * as short strings in the order heard. A surface that is hit at any position stands under the
 * pointers, so only the receiver's own rules matter: what counts as a tap or a drag, and how long
 * taps are dropped after a drag ends. Time moves only when a test ticks, which makes the gaps
 * between events exact.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Testing;
using QumoTools.InputSystems.DragAndClickReceiver;

namespace Colvia.Game.Tests.Input;

public sealed class DragAndClickInputReceiverTests : WorldTest
{
    private readonly List<string> _heard = new();

    public DragAndClickInputReceiverTests()
    {
        var surface = Make("surface");
        surface.AddComponent<DragAndClickInputReceiver>(r =>
        {
            r.onDragInputReceived = Channels.Get<DragInputReceived>();
            r.onClickInputReceived = Channels.Get<ClickInputReceived>();
        });
        EventSystem.Current.AddRaycaster(new Everywhere(surface));
        Channels.Get<DragInputReceived>().RegisterListener<DragPackage>(p => _heard.Add($"{p.DragState} {p.PointerID} {p.DragPosition.X}"));
        Channels.Get<ClickInputReceived>().RegisterListener<Vector2>(p => _heard.Add($"click {p.X}"));
    }

    private static EventSystem Events => EventSystem.Current;

    /// <summary>
    /// Releases one unit beside the press, so the text tells which position was reported: a tap at
    /// 100 is heard as "click 101".
    /// </summary>
    private static void Tap(int pointer, float x)
    {
        Events.PointerDown(pointer, new(x, 0));
        Events.PointerUp(pointer, new(x + 1, 0));
    }

    /// <summary>
    /// Two moves of 20 after the press: from 100 this gives drags at 120 and 140 and an end at 140.
    /// Begin carries the press position, although it is heard only once the pointer moves.
    /// </summary>
    private static void Stroke(int pointer, float from)
    {
        Events.PointerDown(pointer, new(from, 0));
        Events.PointerMove(pointer, new(from + 20, 0));
        Events.PointerMove(pointer, new(from + 40, 0));
        Events.PointerUp(pointer, new(from + 40, 0));
    }

    [Fact]
    public void A_tap_is_one_click_at_the_release_position()
    {
        Tap(-1, 100);
        Assert.Equal(new[] { "click 101" }, _heard);
    }

    [Fact]
    public void A_stroke_is_a_begin_at_the_press_drags_and_end_and_its_release_is_no_click()
    {
        Stroke(0, 100);
        Assert.Equal(new[] { "Begin 0 100", "Drag 0 120", "Drag 0 140", "End 0 140" }, _heard);
    }

    [Theory]
    [InlineData(0.4, false)]
    [InlineData(0.6, true)]
    public void A_tap_soon_after_a_stroke_is_dropped(double after, bool clicked)
    {
        Stroke(0, 100);
        _heard.Clear();
        TickSeconds(after);
        Tap(0, 50);
        Assert.Equal(clicked, _heard.Contains("click 51"));
    }

    [Fact]
    public void A_tap_soon_after_a_second_quick_stroke_is_dropped_even_when_the_first_strokes_guard_runs_out()
    {
        Stroke(0, 100);
        TickSeconds(0.3);
        Stroke(0, 200);
        _heard.Clear();

        // 0.6 s after the first stroke, 0.3 s after the second.
        TickSeconds(0.3);
        Tap(0, 50);
        Assert.Empty(_heard);

        // Now 0.6 s after the second stroke, so its guard has run out as well and the tap is
        // heard.
        TickSeconds(0.3);
        Tap(0, 60);
        Assert.Equal(new[] { "click 61" }, _heard);
    }

    [Fact]
    public void Two_fingers_interleave_and_the_guard_of_the_first_end_lifts_while_the_second_still_drags()
    {
        Events.PointerDown(0, new(100, 0));
        Events.PointerMove(0, new(130, 0));

        // The second finger lands well after the first: no view gesture, two streams.
        TickSeconds(0.4);
        Events.PointerDown(1, new(500, 0));
        Events.PointerMove(1, new(530, 0));
        Events.PointerUp(0, new(130, 0));
        Assert.Equal(new[] { "Begin 0 100", "Drag 0 130", "Begin 1 500", "Drag 1 530", "End 0 130" }, _heard);

        // Counted from finger 0's end, 0.55 s outlasts the guard, although finger 1 is still
        // dragging; the tap of a third finger must get through between its drags.
        TickSeconds(0.55);
        Events.PointerMove(1, new(560, 0));
        Tap(2, 10);
        Assert.Equal(new[] { "Drag 1 560", "click 11" }, _heard.TakeLast(2));
    }

    /// <summary>
    /// Reports the surface as hit at whatever position is asked, so no canvas or layout is needed.
    /// </summary>
    private sealed class Everywhere(SceneObject target) : IPointerRaycaster
    {
        public void Raycast(Vector2 screenPosition, List<PointerHit> hits) => hits.Add(new PointerHit(target, 0, 0));
    }
}
