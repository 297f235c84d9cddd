/*
 * Stores closed point paths in local space and answers the collider queries from them. The inside
 * test brings the query point into local space, while the edge queries carry each edge into world
 * space, so their distances and fractions are measured in world units. The edge loops pair each
 * point with the one before it, starting from the last, which closes a path without repeating its
 * first point. With no points, nothing is hit.
 */
using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Physics;

/// <summary>A shape made of closed paths of points in local space; a point is inside when it lies inside an odd number of paths.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>
    /// Arrays are cloned on the way in and out, so a caller editing its own array does not change
    /// the shape.
    /// </summary>
    private readonly List<Vector2[]> _paths = new();

    /// <summary>Number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => _paths.Count;
        set
        {
            while (_paths.Count < value)
            {
                _paths.Add([]);
            }

            if (_paths.Count > value)
            {
                _paths.RemoveRange(value, _paths.Count - value);
            }
        }
    }

    /// <summary>A copy of one path's points (local space).</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Sets one path's points (local space); setting the path at <see cref="PathCount"/> adds it.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        // Only an index equal to the count grows the list; a larger or negative one throws at the
        // assignment below.
        if (index == _paths.Count)
        {
            _paths.Add([]);
        }

        _paths[index] = (Vector2[])points.Clone();
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var points = _paths.SelectMany(p => p).Select(p => Vector3.Transform(new Vector3(p, 0), m)).ToArray();
            return points.Length == 0 ? new Bounds(Transform.Position, Vector3.Zero) : Bounds.Enclosing(points);
        }
    }

    /// <inheritdoc />
    public override bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        var p = new Vector2(local.X, local.Y);
        // One flag runs across all paths, so a path inside another cuts a hole.
        var inside = false;
        foreach (var path in _paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = path[i];
                var b = path[j];
                // Counts edges crossed to the right of the point. The uneven comparison counts a
                // shared corner once where the outline passes through its height, and skips level
                // edges, which would divide by zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    /// <inheritdoc />
    public override Vector2? ClosestEdgePoint(Vector2 world)
    {
        var m = Transform.LocalToWorld;
        Vector2? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var path in _paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = ToWorld(path[j], m);
                var ab = ToWorld(path[i], m) - a;
                var lengthSquared = ab.LengthSquared();
                // Clamping keeps the point on the edge: from (0,0) to (4,0), a query at (6,3)
                // gives 1.5, cut to 1, so (4,0). A zero-length edge uses its start.
                var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(world - a, ab) / lengthSquared, 0f, 1f) : 0f;
                var point = a + (ab * t);
                var distance = Vector2.DistanceSquared(point, world);
                if (distance < bestDistance)
                {
                    (best, bestDistance) = (point, distance);
                }
            }
        }

        return best;
    }

    /// <inheritdoc />
    internal override float? FirstEntry(Vector2 from, Vector2 to)
    {
        // Without this, a segment starting inside would report where it leaves.
        if (OverlapPoint(from))
        {
            return 0f;
        }

        var m = Transform.LocalToWorld;
        float? best = null;
        foreach (var path in _paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = ToWorld(path[j], m);
                var b = ToWorld(path[i], m);
                if (SegmentIntersection(from, to, a, b) is { } t && (best is null || t < best))
                {
                    best = t;
                }
            }
        }

        return best;
    }

    private static Vector2 ToWorld(Vector2 p, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(w.X, w.Y);
    }

    private static float? SegmentIntersection(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
    {
        var r = p2 - p;
        var s = q2 - q;
        var denominator = (r.X * s.Y) - (r.Y * s.X);
        // Zero means parallel or zero-length segments, including overlapping ones on one line.
        if (denominator == 0)
        {
            return null;
        }

        var qp = q - p;
        var t = ((qp.X * s.Y) - (qp.Y * s.X)) / denominator;
        var u = ((qp.X * r.Y) - (qp.Y * r.X)) / denominator;
        // Both fractions must lie on their segments: (0,0)-(10,0) against (4,-1)-(4,1) gives t =
        // 8/20 = 0.4 and u = 10/20 = 0.5, so 0.4 is returned.
        return t is >= 0 and <= 1 && u is >= 0 and <= 1 ? t : null;
    }
}
