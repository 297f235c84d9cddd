using System.Numerics;
using Colvia.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop;

/// <summary>Which moment of a press a report is.</summary>
internal enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>
/// One press, move or release as the window reported it: the mouse in window pixels, a finger in 0..1 across
/// the window (both with y growing downwards).
/// </summary>
internal readonly record struct PointerReport(PointerPhase Phase, bool IsFinger, long FingerId, float X, float Y)
{
    public static PointerReport Mouse(PointerPhase phase, float x, float y) => new(phase, false, 0, x, y);

    public static PointerReport Finger(PointerPhase phase, long fingerId, float x, float y) => new(phase, true, fingerId, x, y);
}

/// <summary>
/// Hands the window's pointer reports to the event system once a frame, in the order they came and each at
/// its own position (screen y flipped so it grows upwards): the mouse as pointer -1, fingers as 0, 1, ...
/// Reports may arrive from SDL's event watch on any thread.
/// </summary>
internal sealed class PointerInput
{
    private const int MousePointer = -1;
    private readonly object _gate = new();
    private readonly Dictionary<long, int> _fingerIds = new();
    private List<PointerReport> _pending = new();
    private List<PointerReport> _draining = new();
    private bool _polledDown;

    /// <summary>Queues one report for the next <see cref="Feed"/>.</summary>
    public void Report(PointerReport report)
    {
        lock (_gate)
        {
            _pending.Add(report);
        }
    }

    /// <summary>Sends every queued report to <paramref name="events"/> for a window of the given size.</summary>
    public void Feed(EventSystem events, int width, int height)
    {
        lock (_gate)
        {
            (_pending, _draining) = (_draining, _pending);
        }

        foreach (var r in _draining)
        {
            var (x, y) = r.IsFinger ? (r.X * width, r.Y * height) : (r.X, r.Y);
            var position = new Vector2(x, height - y);
            var id = MousePointer;
            if (r.IsFinger && !TryFinger(r.FingerId, r.Phase == PointerPhase.Down, out id))
            {
                // A finger that went down before the window had focus.
                continue;
            }

            switch (r.Phase)
            {
                case PointerPhase.Down:
                    events.PointerDown(id, position);
                    break;
                case PointerPhase.Move:
                    events.PointerMove(id, position);
                    break;
                case PointerPhase.Up:
                    events.PointerUp(id, position);
                    if (r.IsFinger)
                    {
                        _fingerIds.Remove(r.FingerId);
                    }

                    break;
            }
        }

        _draining.Clear();
    }

    /// <summary>Forgets queued reports and fingers (the window lost focus; the event system cancels the presses).</summary>
    public void Drop()
    {
        lock (_gate)
        {
            _pending.Clear();
        }

        _fingerIds.Clear();
        _polledDown = false;
    }

    /// <summary>Where no event watch can be installed: reports the mouse's state once a frame (a press shorter than a frame is missed).</summary>
    public void Poll()
    {
        var mouse = Mouse.GetState();
        var down = mouse.LeftButton == ButtonState.Pressed;
        var phase = down ? (_polledDown ? PointerPhase.Move : PointerPhase.Down) : PointerPhase.Up;
        if (down || _polledDown)
        {
            Report(PointerReport.Mouse(phase, mouse.X, mouse.Y));
        }

        _polledDown = down;
    }

    /// <summary>A finger's pointer id; a new finger gets the smallest free id, so the first finger is 0 like on a phone.</summary>
    private bool TryFinger(long fingerId, bool pressed, out int id)
    {
        if (_fingerIds.TryGetValue(fingerId, out id))
        {
            return true;
        }

        if (!pressed)
        {
            return false;
        }

        id = 0;
        while (_fingerIds.ContainsValue(id))
        {
            id++;
        }

        _fingerIds[fingerId] = id;
        return true;
    }
}
