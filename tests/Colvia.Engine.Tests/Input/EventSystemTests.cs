/*
 * Checks how pointer input becomes handler calls. A test puts a recording component on an object,
 * registers a raycaster that hits it over a band of x, then feeds PointerDown, PointerMove and
 * PointerUp into the current EventSystem and compares the recorded calls with an exact sequence.
 * The raycaster only names the object under the point; finding the handler, telling clicks from
 * drags and keeping pointers apart is the event system's work. Since calls are recorded in order,
 * an extra, missing or swapped call fails the comparison.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Input;

public sealed class EventSystemTests : WorldTest
{
    private EventSystem _events => EventSystem.Current;

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Seen { get; } = new();

        public void OnPointerDown(PointerEventData e) => Seen.Add($"down {e.PointerId}");

        public void OnPointerUp(PointerEventData e) => Seen.Add($"up {e.PointerId}");

        public void OnPointerClick(PointerEventData e) => Seen.Add($"click {e.PointerId} {e.Position.X}");

        public void OnBeginDrag(PointerEventData e) => Seen.Add($"begin {e.PointerId} {e.Position.X}");

        public void OnDrag(PointerEventData e) => Seen.Add($"drag {e.PointerId} {e.Position.X}");

        public void OnEndDrag(PointerEventData e) => Seen.Add($"end {e.PointerId} {e.Position.X}");
    }

    /// <summary>Hits its objects where x lies in their band, the later ones on top.</summary>
    private sealed class BandRaycaster : IPointerRaycaster
    {
        public List<(SceneObject Target, float From, float To, int Order)> Bands { get; } = new();

        /// <summary>
        /// Adds a hit for each band that contains the point, in list order and unsorted, so
        /// choosing the topmost by order is left to the event system. Both ends count as inside,
        /// and y is ignored.
        /// </summary>
        public void Raycast(Vector2 p, List<PointerHit> hits)
        {
            foreach (var (t, from, to, order) in Bands)
            {
                if (p.X >= from && p.X <= to)
                {
                    hits.Add(new PointerHit(t, order, 0));
                }
            }
        }
    }

    /// <summary>
    /// The raycaster reports the child, which has no handler of its own, while the recorder sits on
    /// the parent. Whatever is recorded has therefore been passed up the hierarchy.
    /// </summary>
    private (Recorder Recorder, BandRaycaster Raycaster) Surface()
    {
        var o = Make("surface");
        var child = Make("child", o.Transform);
        var rec = o.AddComponent<Recorder>();
        var ray = new BandRaycaster();
        ray.Bands.Add((child, 0, 1000, 0));
        _events.AddRaycaster(ray);
        return (rec, ray);
    }

    [Fact]
    public void A_press_and_release_without_movement_is_a_click_found_through_the_parent()
    {
        var (rec, _) = Surface();
        _events.PointerDown(-1, new(100, 10));
        // Moves of 4 and then 5 from the press stay within the default drag threshold, so no begin
        // or drag is recorded. The click carries the release position, 105.
        _events.PointerMove(-1, new(104, 10));
        _events.PointerUp(-1, new(105, 10));
        Assert.Equal(new[] { "down -1", "up -1", "click -1 105" }, rec.Seen);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_and_the_release_is_no_click()
    {
        var (rec, _) = Surface();
        _events.PointerDown(0, new(100, 10));
        // A move of 15 passes the threshold, and this one move yields both begin and drag at 115.
        // On release, up comes before end, and end takes the place of the click.
        _events.PointerMove(0, new(115, 10));
        _events.PointerMove(0, new(130, 10));
        _events.PointerUp(0, new(140, 10));
        Assert.Equal(new[] { "down 0", "begin 0 115", "drag 0 115", "drag 0 130", "up 0", "end 0 140" }, rec.Seen);
    }

    [Fact]
    public void Two_fingers_drag_at_once_with_their_own_ids()
    {
        var (rec, _) = Surface();
        _events.PointerDown(0, new(100, 10));
        _events.PointerDown(1, new(500, 10));
        // Each pointer is measured from its own press: 100 to 120 and 500 to 520 are both 20.
        // Releasing pointer 1 first must end only its drag and leave pointer 0 dragging.
        _events.PointerMove(0, new(120, 10));
        _events.PointerMove(1, new(520, 10));
        _events.PointerUp(1, new(520, 10));
        _events.PointerUp(0, new(120, 10));
        Assert.Equal(
            new[] { "down 0", "down 1", "begin 0 120", "drag 0 120", "begin 1 520", "drag 1 520", "up 1", "end 1 520", "up 0", "end 0 120" },
            rec.Seen);
    }

    [Fact]
    public void The_topmost_hit_wins_and_inactive_or_disabled_targets_take_nothing()
    {
        var (below, ray) = Surface();
        var top = Make("top");
        var topRec = top.AddComponent<Recorder>();
        // At x = 10 both bands are hit, and order 5 beats the surface's 0. Three recorded calls
        // mean down, up and click.
        ray.Bands.Add((top, 0, 50, 5));

        _events.PointerDown(-1, new(10, 0));
        _events.PointerUp(-1, new(10, 0));
        Assert.Equal(3, topRec.Seen.Count);
        Assert.Empty(below.Seen);

        top.SetActive(false);
        _events.PointerDown(-1, new(10, 0));
        _events.PointerUp(-1, new(10, 0));
        Assert.Equal(3, below.Seen.Count);

        // With the top object already inactive, disabling the recorder leaves no handler to find,
        // so its count stays at the 3 calls of the previous press.
        below.Enabled = false;
        _events.PointerDown(-1, new(10, 0));
        _events.PointerUp(-1, new(10, 0));
        Assert.Equal(3, below.Seen.Count);
    }

    [Fact]
    public void Releasing_over_another_object_is_no_click()
    {
        var (rec, ray) = Surface();
        var other = Make("other");
        ray.Bands.Add((other, 600, 700, 1));
        // The pointer travels 550 between press and release. The raised threshold keeps that from
        // counting as a drag, so the missing click can only come from releasing over a different
        // object.
        _events.DragThreshold = 10_000;
        _events.PointerDown(-1, new(100, 0));
        _events.PointerUp(-1, new(650, 0));
        Assert.Equal(new[] { "down -1", "up -1" }, rec.Seen);
    }

    private sealed class Failing : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public string FailOn { get; set; } = "";

        public List<string> Seen { get; } = new();

        public void OnPointerDown(PointerEventData e) => Handle("down");

        public void OnPointerUp(PointerEventData e) => Handle("up");

        public void OnPointerClick(PointerEventData e) => Handle("click");

        public void OnBeginDrag(PointerEventData e) => Handle("begin");

        public void OnDrag(PointerEventData e) => Handle("drag");

        public void OnEndDrag(PointerEventData e) => Handle("end");

        /// <summary>
        /// Records the call before throwing, so the call that fails still appears in the expected
        /// sequence.
        /// </summary>
        private void Handle(string what)
        {
            Seen.Add(what);
            if (what == FailOn)
            {
                throw new InvalidOperationException("failed in " + what);
            }
        }
    }

    /// <summary>
    /// Each row gives the handler that throws and the calls heard for the whole press. A failure in
    /// down silences the rest; one in begin or drag skips later drags and up, but end still comes.
    /// A failure in up does not hold back end either.
    /// </summary>
    [Theory]
    [InlineData("down", "down")]
    [InlineData("begin", "down begin end")]
    [InlineData("drag", "down begin drag end")]
    [InlineData("up", "down begin drag drag up end")]
    [InlineData("end", "down begin drag drag up end")]
    [InlineData("click", "down up click")]
    public void A_failing_handler_is_logged_its_press_ends_there_and_the_next_press_is_heard(string failOn, string seen)
    {
        var o = Make("surface");
        var handler = o.AddComponent<Failing>();
        handler.FailOn = failOn;
        var ray = new BandRaycaster();
        ray.Bands.Add((o, 0, 1000, 0));
        _events.AddRaycaster(ray);
        // A click is only sent when no drag took place, so that row leaves out the moves.
        var drags = failOn != "click";

        _events.PointerDown(0, new(100, 10));
        if (drags)
        {
            _events.PointerMove(0, new(120, 10));
            _events.PointerMove(0, new(140, 10));
        }

        _events.PointerUp(0, new(140, 10));
        Assert.Equal(seen, string.Join(" ", handler.Seen));
        Assert.Contains(Errors, e => e.Contains("failed in " + failOn, StringComparison.Ordinal));

        handler.FailOn = "";
        handler.Seen.Clear();
        // Reuses pointer id 0: a full down, up and click shows that the failed press left no state
        // behind that would swallow or change the next one.
        _events.PointerDown(0, new(100, 10));
        _events.PointerUp(0, new(100, 10));
        Assert.Equal("down up click", string.Join(" ", handler.Seen));
    }
}
