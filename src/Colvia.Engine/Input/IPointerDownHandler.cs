namespace Colvia.Engine.Input;

/// <summary>Receives a press on its object.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over the object.</summary>
    void OnPointerDown(PointerEventData e);
}
