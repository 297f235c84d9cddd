using Colvia.Engine;
using Colvia.Engine.Input;

namespace QumoTools.InputSystems.DragAndClickReceiver;

/// <summary>
/// Sits on the painting surface and turns its drags and clicks into broadcasts. Clicks are dropped while
/// any drag runs and for half a second after each drag ends, so lifting a finger never also paints a dot.
/// </summary>
public sealed class DragAndClickInputReceiver : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private const float ClickGuardSeconds = 0.5f;

    public DragInputReceived? onDragInputReceived;
    public ClickInputReceived? onClickInputReceived;
    private bool _dragging;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        onDragInputReceived?.Broadcast(new DragPackage(e.Position, DragState.Begin, e.PointerId));
    }

    public void OnDrag(PointerEventData e) =>
        onDragInputReceived?.Broadcast(new DragPackage(e.Position, DragState.Drag, e.PointerId));

    public void OnEndDrag(PointerEventData e)
    {
        onDragInputReceived?.Broadcast(new DragPackage(e.Position, DragState.End, e.PointerId));
        StartRoutine(DragEndDelay());
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!_dragging)
        {
            onClickInputReceived?.Broadcast(e.Position);
        }
    }

    private IEnumerator<Wait> DragEndDelay()
    {
        yield return Wait.Seconds(ClickGuardSeconds);
        _dragging = false;
    }
}
