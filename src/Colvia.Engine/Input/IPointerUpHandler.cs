namespace Colvia.Engine.Input;

/// <summary>Receives the release of a press that began on its object.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that pressed the object was released.</summary>
    void OnPointerUp(PointerEventData e);
}
