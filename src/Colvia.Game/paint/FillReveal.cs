using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// Shows a fill spreading. The part already holds the whole fill; for a moment it shows its pixels from before the
/// fill on its rectangle less a disc growing from the tap, and a cover shows its paint target on that disc. The two
/// meshes share the disc's rim, so each pixel of the screen shows one of them; a frame of the spreading costs a few
/// hundred vertices, not a pass over the part's pixels.
/// </summary>
public sealed class FillReveal : Component
{
    /// <summary>How long the circle takes to reach the part's farthest corner.</summary>
    public const float Seconds = 0.3f;

    // Rays from the tap to the rectangle's edge; the disc's rim is a polygon of this many sides.
    private const int Rays = 128;

    private readonly Vector2[] _directions = new Vector2[Rays + 4];
    private readonly float[] _edge = new float[Rays + 4];

    // The rays whose rim has not reached the rectangle's edge yet (the first _growing of them).
    private readonly int[] _rays = new int[Rays + 4];
    private int _growing;
    private PaintableObject? _part;
    private object? _fill;
    private RenderTarget? _before;
    private MeshRenderer? _cover;
    private MeshFilter? _partFilter;
    private Mesh? _partMesh;
    private Mesh? _outside;
    private Mesh? _disc;
    private Vector2 _centre;
    private Vector2 _size;
    private Vector3 _origin;
    private Vector2 _pixelToLocal;
    private float _farthest;
    private float _elapsed;
    private float _radius;
    private long _filledVersion;

    /// <summary>The radius of the disc the part shows filled, in pixels (0 when no fill is spreading).</summary>
    public float ShownRadius => _before is null ? 0f : _radius;

    /// <summary>True while a fill is spreading here.</summary>
    public bool Revealing => _before is not null;

    /// <summary>
    /// True while the fill <paramref name="fill"/> (the colour and pattern, as the bucket tells them) is spreading here and
    /// nothing has painted the part since.
    /// </summary>
    public bool IsRevealing(object fill) => _before is not null && Equals(_fill, fill) && _part?.SourceRT?.Version == _filledVersion;

    /// <summary>
    /// Starts spreading a fill that <paramref name="part"/>'s paint target already holds from <paramref name="centre"/> (in
    /// pixels); <paramref name="before"/> (a pooled target holding the part as it was) is taken over.
    /// </summary>
    public void Begin(PaintableObject part, object fill, RenderTarget before, Vector2 centre)
    {
        Finish();
        if (part.SceneObject.GetComponent<MeshFilter>() is not { Mesh: { } partMesh } filter || part.Renderer is not { } partRenderer || part.SourceRT is not { } target)
        {
            // Nothing to lay the disc on: the fill shows at once.
            RenderTarget.ReleaseTemporary(before);
            return;
        }

        (_part, _fill, _before, _centre, _elapsed, _radius, _filledVersion) = (part, fill, before, centre, 0f, 0f, target.Version);
        _size = new Vector2(before.Width, before.Height);
        var bounds = partMesh.Bounds;
        _origin = bounds.Min;
        _pixelToLocal = new Vector2(bounds.Size.X / before.Width, bounds.Size.Y / before.Height);
        _farthest = Math.Max(Math.Max(Vector2.Distance(Vector2.Zero, centre), Vector2.Distance(new(_size.X, 0), centre)), Math.Max(Vector2.Distance(new(0, _size.Y), centre), Vector2.Distance(_size, centre)));
        var rays = _directions.Length;
        _outside ??= new Mesh { Name = "before the fill", Vertices = new Vector3[2 * rays], Uv = new Vector2[2 * rays], Triangles = Strip(rays) };
        _disc ??= new Mesh { Name = "fill disc", Vertices = new Vector3[rays + 1], Uv = new Vector2[rays + 1], Triangles = Fan(rays) };
        PlanRays();
        for (var i = 0; i < rays; i++)
        {
            _rays[i] = i;
        }

        _growing = rays;
        if (_cover == null || _cover.IsDestroyed)
        {
            var cover = new SceneObject("Fill disc", part.Transform);
            cover.AddComponent<MeshFilter>(f => f.Mesh = _disc);
            _cover = cover.AddComponent<MeshRenderer>();
        }

        _cover.SceneObject.Layer = part.SceneObject.Layer;
        _cover.SortingOrder = partRenderer.SortingOrder;
        _cover.Material.MainTexture = target;
        _cover.SceneObject.SetActive(true);
        (_partFilter, _partMesh) = (filter, partMesh);
        filter.Mesh = _outside;
        partRenderer.Material.MainTexture = before;
        Shape(0f);
    }

    protected override void Update()
    {
        if (_before is null)
        {
            return;
        }

        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= Seconds)
        {
            Finish();
            return;
        }

        // Quick at first, easing into the far corners.
        var t = _elapsed / Seconds;
        Shape(_farthest * (1f - ((1f - t) * (1f - t))));
    }

    protected override void OnDisabled() => Finish();

    protected override void OnDestroyed() => Finish();

    // The rays' directions, sorted round the tap, with the rectangle's four corners among them so that the cover's
    // outer edge runs along the rectangle's sides; and how far each ray runs before it leaves the rectangle. The
    // regular rays' directions come from a table made once; the corners' are merged in, in order.
    private void PlanRays()
    {
        Span<float> corners = stackalloc float[4];
        ReadOnlySpan<Vector2> rectangle = [Vector2.Zero, new(_size.X, 0), new(0, _size.Y), _size];
        for (var c = 0; c < 4; c++)
        {
            var d = rectangle[c] - _centre;
            var angle = MathF.Atan2(d.Y, d.X);
            corners[c] = angle < 0 ? angle + MathF.Tau : angle;
        }

        corners.Sort();
        var next = 0;
        var at = 0;
        for (var i = 0; i < Rays; i++)
        {
            // Shifted half a step where a ray would lie next to a corner's: it would leave a sliver between two edges
            // that are nearly one, which a pixel may fall through.
            var isShifted = NearCorner(RayTable.Angles[i], corners);
            var angle = isShifted ? RayTable.ShiftedAngles[i] : RayTable.Angles[i];
            while (next < 4 && corners[next] < angle)
            {
                Ray(at++, new Vector2(MathF.Cos(corners[next]), MathF.Sin(corners[next])));
                next++;
            }

            Ray(at++, isShifted ? RayTable.ShiftedDirections[i] : RayTable.Directions[i]);
        }

        for (; next < 4; next++)
        {
            Ray(at++, new Vector2(MathF.Cos(corners[next]), MathF.Sin(corners[next])));
        }
    }

    private static bool NearCorner(float angle, ReadOnlySpan<float> corners)
    {
        foreach (var c in corners)
        {
            if (MathF.Abs(c - angle) < 1e-3f)
            {
                return true;
            }
        }

        return false;
    }

    // A ray's direction and how far it runs before it leaves the rectangle; its outer vertex, which stays put.
    private void Ray(int i, Vector2 d)
    {
        _directions[i] = d;
        var tx = d.X > 1e-6f ? (_size.X - _centre.X) / d.X : d.X < -1e-6f ? -_centre.X / d.X : float.MaxValue;
        var ty = d.Y > 1e-6f ? (_size.Y - _centre.Y) / d.Y : d.Y < -1e-6f ? -_centre.Y / d.Y : float.MaxValue;
        _edge[i] = Math.Max(0f, Math.Min(tx, ty));
        var edge = _centre + (d * _edge[i]);
        (_outside!.Vertices[(2 * i) + 1], _outside.Uv[(2 * i) + 1]) = (Local(edge), edge / _size);
    }

    // The disc of the radius, clipped to the rectangle (its rim on each ray), and the rest of the rectangle: along each
    // ray from the rim to the edge. A ray whose rim has reached the edge keeps it: only the rays still growing are written.
    private void Shape(float radius)
    {
        _radius = radius;
        var (outside, outsideUv) = (_outside!.Vertices, _outside.Uv);
        var (disc, discUv) = (_disc!.Vertices, _disc.Uv);
        var growing = 0;
        for (var k = 0; k < _growing; k++)
        {
            var i = _rays[k];
            var reached = radius >= _edge[i];
            var rim = _centre + (_directions[i] * (reached ? _edge[i] : radius));
            var (local, uv) = (Local(rim), rim / _size);
            (outside[2 * i], outsideUv[2 * i]) = (local, uv);
            (disc[i + 1], discUv[i + 1]) = (local, uv);
            if (!reached)
            {
                _rays[growing++] = i;
            }
        }

        _growing = growing;
        (disc[0], discUv[0]) = (Local(_centre), _centre / _size);
        World.Changes.Mark();
    }

    private Vector3 Local(Vector2 pixel) => _origin + new Vector3(pixel * _pixelToLocal, 0f);

    // Two triangles between each ray and the next, round to the first, turning clockwise as the part's own quad does.
    private static int[] Strip(int rays)
    {
        var triangles = new int[rays * 6];
        for (var i = 0; i < rays; i++)
        {
            var (a, b) = (2 * i, 2 * ((i + 1) % rays));
            (triangles[i * 6], triangles[(i * 6) + 1], triangles[(i * 6) + 2]) = (a, b, a + 1);
            (triangles[(i * 6) + 3], triangles[(i * 6) + 4], triangles[(i * 6) + 5]) = (b, b + 1, a + 1);
        }

        return triangles;
    }

    // A triangle from the middle (vertex 0) to each ray's rim and the next's.
    private static int[] Fan(int rays)
    {
        var triangles = new int[rays * 3];
        for (var i = 0; i < rays; i++)
        {
            (triangles[i * 3], triangles[(i * 3) + 1], triangles[(i * 3) + 2]) = (0, ((i + 1) % rays) + 1, i + 1);
        }

        return triangles;
    }

    /// <summary>The part shows its own mesh and paint target again, the disc goes and the borrowed target goes back.</summary>
    private void Finish()
    {
        if (_before is null)
        {
            return;
        }

        if (_cover != null && !_cover.IsDestroyed)
        {
            _cover.Material.MainTexture = null;
            _cover.SceneObject.SetActive(false);
        }

        if (_partFilter != null && !_partFilter.IsDestroyed)
        {
            _partFilter.Mesh = _partMesh;
        }

        if (_part != null && !_part.IsDestroyed && _part.render != null)
        {
            _part.render.Material.MainTexture = _part.SourceRT;
        }

        RenderTarget.ReleaseTemporary(_before);
        (_before, _part, _fill, _partFilter, _partMesh) = (null, null, null, null, null);
    }

    /// <summary>The regular rays' angles and directions, and those of each shifted half a step, worked out once.</summary>
    private static class RayTable
    {
        public static float[] Angles { get; } = new float[Rays];
        public static float[] ShiftedAngles { get; } = new float[Rays];
        public static Vector2[] Directions { get; } = new Vector2[Rays];
        public static Vector2[] ShiftedDirections { get; } = new Vector2[Rays];

        static RayTable()
        {
            for (var i = 0; i < Rays; i++)
            {
                var angle = i * MathF.Tau / Rays;
                var shifted = angle + (MathF.Tau / Rays / 2f);
                (Angles[i], ShiftedAngles[i]) = (angle, shifted);
                Directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                ShiftedDirections[i] = new Vector2(MathF.Cos(shifted), MathF.Sin(shifted));
            }
        }
    }
}
