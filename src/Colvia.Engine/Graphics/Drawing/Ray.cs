using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>A ray from a point along a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point at a distance along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
