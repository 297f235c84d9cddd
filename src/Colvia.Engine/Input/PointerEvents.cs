using System.Numerics;

namespace Colvia.Engine.Input;

/// <summary>What the event system knows about one pointer during a press.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>Mouse: -1; touch fingers: 0, 1, ...</summary>
    public int PointerId { get; }

    /// <summary>Current screen position in pixels (origin at the lower left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>True once the press became a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object hit when the press began.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public SceneObject? CurrentObject { get; internal set; }
}

/// <summary>Receives a press on its object.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over the object.</summary>
    void OnPointerDown(PointerEventData e);
}

/// <summary>Receives the release of a press that began on its object.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that pressed the object was released.</summary>
    void OnPointerUp(PointerEventData e);
}

/// <summary>Receives clicks: a press and release on the object without a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData e);
}

/// <summary>Receives the start of a drag that began on its object.</summary>
public interface IBeginDragHandler
{
    /// <summary>The press moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Receives the moves of a drag.</summary>
public interface IDragHandler
{
    /// <summary>The dragging pointer moved.</summary>
    void OnDrag(PointerEventData e);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>The dragging pointer was released.</summary>
    void OnEndDrag(PointerEventData e);
}

/// <summary>One object found under a screen point.</summary>
public readonly record struct PointerHit(SceneObject Target, int SortOrder, int Depth);

/// <summary>Finds the objects under a screen point (a canvas tree, the world through a camera).</summary>
public interface IPointerRaycaster
{
    /// <summary>Appends every hit under the point; the event system sorts them (higher sort order, then depth, first).</summary>
    void Raycast(Vector2 screenPosition, List<PointerHit> hits);
}
