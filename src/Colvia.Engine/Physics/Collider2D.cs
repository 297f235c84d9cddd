using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Physics;

/// <summary>A 2D shape that ray casts can hit while it is enabled and its object active.</summary>
public abstract class Collider2D : Component
{
    /// <summary>The box around the shape in world space (z at the object's depth).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when the world point (x, y) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>The point of the shape's edge nearest to a world point (x, y), or null for a shape without edges.</summary>
    public abstract Vector2? ClosestEdgePoint(Vector2 world);

    /// <summary>Where a segment from <paramref name="from"/> to <paramref name="to"/> first meets the shape: the fraction along it, or null.</summary>
    internal abstract float? FirstEntry(Vector2 from, Vector2 to);

    /// <inheritdoc />
    protected internal override void OnEnabled() => ComponentRegistry<Collider2D>.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => ComponentRegistry<Collider2D>.Of(World).Remove(this);
}
