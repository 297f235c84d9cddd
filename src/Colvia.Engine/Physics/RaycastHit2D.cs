using System.Numerics;

namespace Colvia.Engine.Physics;

/// <summary>What a 2D ray cast hit; <see cref="Collider"/> is null (and the hit converts to false) when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    /// <summary>The scene object of the collider, or null.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
