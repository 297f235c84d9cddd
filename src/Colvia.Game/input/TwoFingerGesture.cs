using System.Numerics;
using Colvia.Engine.Input;

namespace QumoTools.InputSystems.DragAndClickReceiver;

/// <summary>
/// Two fingers on the picture: spreading them zooms about their middle, moving them together pans, and a
/// quick double tap with both goes back to the fitted view. The gesture lasts until every finger is up.
/// Only fingers landing together make one: a finger put down while another has been painting for a while
/// is a second brush (a stray touch mid-stroke), as it always was.
/// </summary>
public sealed class TwoFingerGesture
{
    /// <summary>A two-finger touch shorter than this, that hardly moved, is a tap.</summary>
    public const double TapSeconds = 0.35;

    /// <summary>Two two-finger taps closer than this are a double tap.</summary>
    public const double DoubleTapSeconds = 0.6;

    /// <summary>The second finger must land this soon after the first for the two to be a gesture.</summary>
    public const double TogetherSeconds = 0.3;

    /// <summary>Screen pixels a tap may wander.</summary>
    public const float TapSlop = 24f;

    private readonly Dictionary<int, Vector2> _fingers = [];

    // Fingers that took part in a gesture, until they touch again: their lifting is never a tap that paints.
    private readonly HashSet<int> _steering = [];
    private double _firstDownAt;
    private double _startedAt;
    private float _moved;
    private double _lastTapAt = double.NegativeInfinity;

    /// <summary>True from the second finger down until the last finger up.</summary>
    public bool IsActive { get; private set; }

    /// <summary>A finger went down; true when it starts the gesture (the second finger).</summary>
    public bool Down(int pointer, Vector2 position, double time)
    {
        _steering.Remove(pointer);
        _fingers[pointer] = position;
        if (_fingers.Count == 1)
        {
            _firstDownAt = time;
        }

        if (IsActive || _fingers.Count != 2 || time - _firstDownAt > TogetherSeconds)
        {
            return false;
        }

        IsActive = true;
        _steering.UnionWith(_fingers.Keys);
        _startedAt = time;
        _moved = 0f;
        return true;
    }

    /// <summary>A finger moved: with two fingers down the view follows them.</summary>
    public void Move(int pointer, Vector2 position, ViewInput view)
    {
        if (!_fingers.ContainsKey(pointer))
        {
            return;
        }

        if (!IsActive)
        {
            _fingers[pointer] = position;
            return;
        }

        var pair = _fingers.Keys.Take(2).ToArray();
        if (pair.Length < 2 || !pair.Contains(pointer))
        {
            _fingers[pointer] = position;
            return;
        }

        var (c0, d0) = Span(pair);
        _fingers[pointer] = position;
        var (c1, d1) = Span(pair);
        _moved += Vector2.Distance(c0, c1) + Math.Abs(d1 - d0);
        if (d0 > 1f && d1 > 1f)
        {
            view.Zoom(c1, d1 / d0);
        }

        view.Pan(c1 - c0);
    }

    /// <summary>A finger went up; true when that ended a gesture (a double tap has then asked for the fitted view).</summary>
    public bool Up(int pointer, double time, ViewInput view)
    {
        _fingers.Remove(pointer);
        if (!IsActive || _fingers.Count > 0)
        {
            return false;
        }

        IsActive = false;
        if (time - _startedAt <= TapSeconds && _moved <= TapSlop)
        {
            if (time - _lastTapAt <= DoubleTapSeconds)
            {
                _lastTapAt = double.NegativeInfinity;
                view.Reset();
            }
            else
            {
                _lastTapAt = time;
            }
        }

        return true;
    }

    /// <summary>True when the finger steered a gesture since it last went down: its click must not paint.</summary>
    public bool Steered(int pointer) => _steering.Contains(pointer);

    /// <summary>Forgets every finger (the surface was switched off).</summary>
    public void Cancel()
    {
        _fingers.Clear();
        _steering.Clear();
        IsActive = false;
    }

    private (Vector2 Centre, float Distance) Span(int[] pair)
    {
        var a = _fingers[pair[0]];
        var b = _fingers[pair[1]];
        return ((a + b) / 2f, Vector2.Distance(a, b));
    }
}
