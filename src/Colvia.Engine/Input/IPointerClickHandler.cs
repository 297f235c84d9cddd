namespace Colvia.Engine.Input;

/// <summary>Receives clicks: a press and release on the object without a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData e);
}
