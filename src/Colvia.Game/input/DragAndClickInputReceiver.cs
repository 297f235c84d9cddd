using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Input;

namespace QumoTools.InputSystems.DragAndClickReceiver;

/// <summary>
/// Sits on the painting surface and turns its drags and clicks into broadcasts. Clicks are dropped while
/// any drag runs and for half a second after each drag ends, so lifting a finger never also paints a dot.
/// A drag begins where its press did, so the stroke's first segment starts under the finger. Switched off
/// mid-drag, the receiver ends its drags there; switched on again, it takes taps at once.
/// </summary>
public sealed class DragAndClickInputReceiver : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private const float ClickGuardSeconds = 0.5f;

    public DragInputReceived? onDragInputReceived;
    public ClickInputReceived? onClickInputReceived;
    private bool _dragging;

    // The drags begun here and not yet ended, with each one's last position.
    private readonly Dictionary<int, Vector2> _drags = new();

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _drags[e.PointerId] = e.PressPosition;
        onDragInputReceived?.Broadcast(new DragPackage(e.PressPosition, DragState.Begin, e.PointerId));
    }

    public void OnDrag(PointerEventData e)
    {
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
            StartRoutine(DragEndDelay());
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!_dragging)
        {
            onClickInputReceived?.Broadcast(e.Position);
        }
    }

    protected override void OnEnabled() => _dragging = false;

    /// <summary>The event system sends nothing more to a switched-off receiver: its drags end here, so no stroke waits for a release it will never hear.</summary>
    protected override void OnDisabled()
    {
        foreach (var (pointer, position) in _drags.ToArray())
        {
            _drags.Remove(pointer);
            onDragInputReceived?.Broadcast(new DragPackage(position, DragState.End, pointer));
        }
    }

    private IEnumerator<Wait> DragEndDelay()
    {
        yield return Wait.Seconds(ClickGuardSeconds);
        _dragging = false;
    }
}
