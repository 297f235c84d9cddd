/*
 * Checks the path of pointer input in stages: SDL events and touch feed lines are turned into
 * PointerReport values, and PointerInput queues reports and plays them into the event system as
 * down, up, click and drag calls. The constructor puts one surface under the whole window, and its
 * Recorder writes down each call as text, so the first two tests compare plain lists of strings.
 * The other two tests compare the reports themselves. xUnit builds a new instance for each test,
 * so every test starts with its own World and an empty record.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Input;

namespace Colvia.Desktop.Tests;

/// <summary>The window's pointer reports on their way to the event system (no window needed).</summary>
public sealed class PointerInputTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the World exists by the time
    /// EventSystem.Current is read there. Its log sink is also where the touch feed test looks for
    /// its warning.
    /// </summary>
    private readonly World _world = new(new WorldOptions { LogSink = new MemoryLogSink() });
    private readonly Recorder _recorder;

    public PointerInputTests()
    {
        var surface = new SceneObject("surface");
        _recorder = surface.AddComponent<Recorder>();
        EventSystem.Current.AddRaycaster(new Everywhere(surface));
    }

    [Fact]
    public void Every_report_of_a_frame_reaches_the_event_system_in_order_at_its_own_position()
    {
        var input = new PointerInput();

        // A click inside one frame, then two fingers interleaved (fingers report 0..1 across the window).
        input.Report(PointerReport.Mouse(PointerPhase.Down, 100, 700));
        input.Report(PointerReport.Mouse(PointerPhase.Up, 100, 700));
        input.Report(PointerReport.Finger(PointerPhase.Down, 77, 0.25f, 0.5f));
        input.Report(PointerReport.Finger(PointerPhase.Down, 12, 0.5f, 0.5f));
        input.Report(PointerReport.Finger(PointerPhase.Move, 77, 0.25f, 0.25f));
        input.Report(PointerReport.Finger(PointerPhase.Up, 77, 0.25f, 0.25f));
        input.Report(PointerReport.Finger(PointerPhase.Up, 12, 0.75f, 0.5f));
        // The size given here scales finger positions and turns y to count from the bottom: the
        // mouse's y 700 becomes 800 - 700 = 100, and finger 77's move to (0.25, 0.25) becomes
        // (200, 600).
        input.Feed(EventSystem.Current, 800, 800);

        // The mouse has id -1, and fingers 77 and 12 get 0 and 1 in order of landing. Finger 77
        // moved, so it ends with a drag and no click; finger 12 sent no move, so it still clicks
        // though it lifts 200 px away.
        Assert.Equal(
            [
                "down -1 100,100", "up -1 100,100", "click -1 100,100",
                "down 0 200,400", "down 1 400,400", "begin 0 200,600", "drag 0 200,600", "up 0 200,600", "end 0 200,600",
                "up 1 600,400", "click 1 600,400",
            ],
            _recorder.Seen);
    }

    [Fact]
    public void A_finger_that_lifts_frees_its_id_and_one_that_went_down_unseen_is_ignored()
    {
        var input = new PointerInput();
        input.Report(PointerReport.Finger(PointerPhase.Move, 5, 0.1f, 0.1f));
        input.Report(PointerReport.Finger(PointerPhase.Up, 5, 0.1f, 0.1f));
        input.Report(PointerReport.Finger(PointerPhase.Down, 9, 0.5f, 0.5f));
        input.Report(PointerReport.Finger(PointerPhase.Up, 9, 0.5f, 0.5f));
        input.Report(PointerReport.Finger(PointerPhase.Down, 3, 0.5f, 0.5f));
        input.Feed(EventSystem.Current, 100, 100);

        // Finger 5 leaves no trace. Finger 3 gets id 0 again because finger 9 has lifted; with two
        // fingers still down it would be 1.
        Assert.Equal(["down 0 50,50", "up 0 50,50", "click 0 50,50", "down 0 50,50"], _recorder.Seen);
    }

    [Fact]
    public void SDL_events_become_reports_and_touch_made_mouse_events_and_other_buttons_do_not()
    {
        var left = new SdlEvent { type = 0x401, button = 1, mouseX = 30, mouseY = 40 };
        Assert.Equal(PointerReport.Mouse(PointerPhase.Down, 30, 40), SdlEventWatch.Translate(left));
        Assert.Null(SdlEventWatch.Translate(left with { button = 3 }));
        // SDL marks mouse events it makes from touches with this id; letting them through would
        // report one touch twice.
        Assert.Null(SdlEventWatch.Translate(left with { which = uint.MaxValue }));
        Assert.Equal(PointerReport.Mouse(PointerPhase.Move, 30, 40), SdlEventWatch.Translate(new SdlEvent { type = 0x400, motionState = 1, mouseX = 30, mouseY = 40 }));
        Assert.Null(SdlEventWatch.Translate(new SdlEvent { type = 0x400, motionState = 0, mouseX = 30, mouseY = 40 }));
        Assert.Equal(PointerReport.Finger(PointerPhase.Up, 8, 0.5f, 0.25f), SdlEventWatch.Translate(new SdlEvent { type = 0x701, touchId = 1, fingerId = 8, fingerX = 0.5f, fingerY = 0.25f }));
        Assert.Null(SdlEventWatch.Translate(new SdlEvent { type = 0x300 }));
    }

    [Fact]
    public void The_touch_feed_plays_complete_lines_in_window_pixels_and_warns_about_others()
    {
        var path = Path.Combine(Path.GetTempPath(), "colvia-touch-feed-" + Guid.NewGuid().ToString("N"));
        var pushed = new List<PointerReport>();
        using (var feed = TouchFeed.Open(path, r =>
        {
            pushed.Add(r);
            return true;
        })!)
        {
            // The last line has no line end yet, so the first Pump must hold it back. The next
            // append completes it as "up 1 400 200", which gives 400 / 800 = 0.5 and 200 / 400 =
            // 0.5.
            File.AppendAllText(path, "down 1 200 100\nmove 1 400 100\nwave 2 1 1\nup 1 40");
            feed.Pump(800, 400);
            File.AppendAllText(path, "0 200\n");
            feed.Pump(800, 400);
        }

        File.Delete(path);
        Assert.Equal(
            [
                PointerReport.Finger(PointerPhase.Down, 1, 0.25f, 0.25f),
                PointerReport.Finger(PointerPhase.Move, 1, 0.5f, 0.25f),
                PointerReport.Finger(PointerPhase.Up, 1, 0.5f, 0.5f),
            ],
            pushed);
        Assert.Contains(((MemoryLogSink)_world.LogSink).Messages(LogLevel.Warning), m => m.Contains("wave 2 1 1", StringComparison.Ordinal));
    }

    public void Dispose() => _world.Dispose();

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Seen { get; } = new();

        public void OnPointerDown(PointerEventData e) => Add("down", e);

        public void OnPointerUp(PointerEventData e) => Add("up", e);

        public void OnPointerClick(PointerEventData e) => Add("click", e);

        public void OnBeginDrag(PointerEventData e) => Add("begin", e);

        public void OnDrag(PointerEventData e) => Add("drag", e);

        public void OnEndDrag(PointerEventData e) => Add("end", e);

        /// <summary>
        /// Invariant formatting keeps the strings the same under any machine culture.
        /// </summary>
        private void Add(string what, PointerEventData e) => Seen.Add(FormattableString.Invariant($"{what} {e.PointerId} {e.Position.X},{e.Position.Y}"));
    }

    private sealed class Everywhere(SceneObject target) : IPointerRaycaster
    {
        public void Raycast(Vector2 screenPosition, List<PointerHit> hits) => hits.Add(new PointerHit(target, 0, 0));
    }
}
