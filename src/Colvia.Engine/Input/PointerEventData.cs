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
