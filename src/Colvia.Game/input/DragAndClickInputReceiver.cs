using System.Numerics;
using Colvia.Core;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Engine.UI;

namespace QumoTools.InputSystems.DragAndClickReceiver;

/// <summary>
/// Sits on the painting surface and turns its drags and clicks into broadcasts. Clicks are dropped while
/// any drag runs and for half a second after each drag ends, so lifting a finger never also paints a dot.
/// A drag begins where its press did, so the stroke's first segment starts under the finger. Switched off
/// mid-drag, the receiver ends its drags there; switched on again, it takes taps at once.
/// A second finger makes a view gesture (<see cref="TwoFingerGesture"/>): what the first finger painted is
/// taken back, and nothing paints until every finger is up.
/// </summary>
public sealed class DragAndClickInputReceiver : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private const float ClickGuardSeconds = 0.5f;

    public DragInputReceived? onDragInputReceived;
    public ClickInputReceived? onClickInputReceived;

    /// <summary>Raised when a second finger turns the touch into a view gesture, before the running stroke ends.</summary>
    public TwoFingerGestureStarted? onGestureStarted;

    private readonly TwoFingerGesture _gesture = new();
    private bool _dragging;

    // Bumped by every drag's end: only the guard of the latest end may lift, so an earlier stroke's
    // half second cannot run out just after a later quick stroke and let its lift paint a dot.
    private int _guardGeneration;

    // The drags begun here and not yet ended, with each one's last position.
    private readonly Dictionary<int, Vector2> _drags = new();

    /// <summary>The painting surface of the current world (the last one made), if any.</summary>
    public static DragAndClickInputReceiver? Instance => SingleInstance<DragAndClickInputReceiver>.Instance;

    /// <summary>Where this surface makes itself known to the view and the picture, which ask whether it is covered.</summary>
    [Wired]
    public PaintingCover? paintingCover;

    /// <summary>
    /// True while something else takes touches at the middle of the painting (an open panel, the touch blocker):
    /// keys and view moves must then leave the picture alone, as touches do.
    /// </summary>
    public bool IsCovered
    {
        get
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                return true;
            }

            var middle = Transform is RectTransform rect ? rect.WorldRect.Center : new Vector2(World.Screen.Width, World.Screen.Height) / 2;
            var top = EventSystem.Of(World).ObjectUnder(middle);
            return top is not null && top != SceneObject;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!_gesture.Down(e.PointerId, e.Position, World.Time.Time))
        {
            return;
        }

        // The first finger's stroke is taken back and ends; its later moves steer the view.
        _dragging = true;
        onGestureStarted?.Broadcast();
        foreach (var (pointer, position) in _drags.ToArray())
        {
            _drags.Remove(pointer);
            onDragInputReceived?.Broadcast(new DragPackage(position, DragState.End, pointer));
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_gesture.Up(e.PointerId, World.Time.Time, ViewInput.Of(World)))
        {
            StartRoutine(DragEndDelay(++_guardGeneration));
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _gesture.Move(e.PointerId, e.Position, ViewInput.Of(World));
        if (_gesture.IsActive)
        {
            return;
        }

        _dragging = true;
        _drags[e.PointerId] = e.PressPosition;
        onDragInputReceived?.Broadcast(new DragPackage(e.PressPosition, DragState.Begin, e.PointerId));
    }

    public void OnDrag(PointerEventData e)
    {
        _gesture.Move(e.PointerId, e.Position, ViewInput.Of(World));
        if (_gesture.IsActive)
        {
            return;
        }

        if (_drags.ContainsKey(e.PointerId))
        {
            _drags[e.PointerId] = e.Position;
            onDragInputReceived?.Broadcast(new DragPackage(e.Position, DragState.Drag, e.PointerId));
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_drags.Remove(e.PointerId))
        {
            onDragInputReceived?.Broadcast(new DragPackage(e.Position, DragState.End, e.PointerId));
            StartRoutine(DragEndDelay(++_guardGeneration));
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!_dragging && !_gesture.IsActive && !_gesture.Steered(e.PointerId))
        {
            onClickInputReceived?.Broadcast(e.Position);
        }
    }

    protected override void OnCreated()
    {
        SingleInstance<DragAndClickInputReceiver>.Instance = this;
        paintingCover?.Surface = this;
    }

    protected override void OnEnabled()
    {
        _dragging = false;
        _gesture.Cancel();
    }

    /// <summary>The event system sends nothing more to a switched-off receiver: its drags end here, so no stroke waits for a release it will never hear.</summary>
    protected override void OnDisabled()
    {
        foreach (var (pointer, position) in _drags.ToArray())
        {
            _drags.Remove(pointer);
            onDragInputReceived?.Broadcast(new DragPackage(position, DragState.End, pointer));
        }
    }

    private IEnumerator<Wait> DragEndDelay(int generation)
    {
        yield return Wait.Seconds(ClickGuardSeconds);
        if (generation == _guardGeneration)
        {
            _dragging = false;
        }
    }
}
