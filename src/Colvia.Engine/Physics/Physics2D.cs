using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Physics;

/// <summary>
/// 2D ray casts against the enabled colliders of active objects in the current world. Hits come nearest first
/// along the ray; hits at the same distance (a cast that starts inside shapes, as a camera ray along the depth
/// axis does) come nearest the camera first: smaller z first.
/// </summary>
public static class Physics2D
{
    /// <summary>The layer of objects that ray casts ignore.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The first hit, or a hit with no collider.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Length > 0 ? hits[0] : default;
    }

    /// <summary>
    /// The collider whose edge lies nearest to <paramref name="point"/> and no farther than <paramref name="reach"/>,
    /// among the enabled ones of active objects that <paramref name="accept"/> takes; the hit's point is on that edge.
    /// </summary>
    public static RaycastHit2D NearestEdge(Vector2 point, float reach, Func<Collider2D, bool> accept, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(accept);
        if (World.CurrentOrNull is not { } world || !(reach > 0))
        {
            return default;
        }

        var best = default(RaycastHit2D);
        var colliders = ComponentRegistry<Collider2D>.Of(world).Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0 || !accept(c) || c.ClosestEdgePoint(point) is not { } edge)
            {
                continue;
            }

            var distance = Vector2.Distance(edge, point);
            if (distance <= reach && (!best || distance < best.Distance))
            {
                best = new RaycastHit2D(c, edge, distance);
            }
        }

        return best;
    }

    /// <summary>Every hit, in order.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (World.CurrentOrNull is not { } world)
        {
            return [];
        }

        var length = direction.Length();
        var dir = length > 0 ? direction / length : Vector2.Zero;
        // An endless ray is cut at a distance no picture reaches, so the segment test stays finite.
        var reach = length > 0 ? (float.IsPositiveInfinity(distance) ? 1e6f : Math.Max(0, distance)) : 0f;
        var end = origin + (dir * reach);
        var hits = new List<(RaycastHit2D Hit, float Z, int Index)>();
        var colliders = ComponentRegistry<Collider2D>.Of(world).Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var t = reach > 0 ? c.FirstEntry(origin, end) : (c.OverlapPoint(origin) ? 0f : null);
            if (t is { } f)
            {
                var d = f * reach;
                hits.Add((new RaycastHit2D(c, origin + (dir * d), d), c.Transform.Position.Z, i));
            }
        }

        return hits.OrderBy(h => h.Hit.Distance).ThenBy(h => h.Z).ThenBy(h => h.Index).Select(h => h.Hit).ToArray();
    }
}
