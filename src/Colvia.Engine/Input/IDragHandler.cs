namespace Colvia.Engine.Input;

/// <summary>Receives the moves of a drag.</summary>
public interface IDragHandler
{
    /// <summary>The dragging pointer moved.</summary>
    void OnDrag(PointerEventData e);
}
