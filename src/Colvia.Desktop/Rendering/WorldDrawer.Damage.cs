/*
 * Turns a view's triangles into damage entries for a FrameDamage, and paints the background of a
 * clipped redraw as a quad. Draw calls BeginRecording first, which fixes the mapping from world to
 * pixels; while Recording is set, DrawTriangles hands its mesh to Record instead of batching it.
 * Record adds a key of the draw's content with its pixel bounds, then marks where changed texels
 * show, triangle by triangle through AddTileDamage. The key list and corner array are overwritten
 * by each recorded draw.
 */
using Colvia.Engine.Graphics;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Colvia.Desktop.Rendering;

// Recording the world's draws for the damage, and the background of a clipped redraw.
internal sealed partial class WorldDrawer
{
    private readonly List<int> _key = [];
    /// <summary>
    /// Only the first vertices.Length entries belong to the current draw; the rest may be left from
    /// a larger one.
    /// </summary>
    private Num.Vector2[] _screenCorners = new Num.Vector2[64];
    // The view's left and top edges in world units, and screen pixels per world unit across and down.
    private float _viewLeft;
    private float _viewTop;
    private float _pixelsX;
    private float _pixelsY;

    /// <summary>The screen this drawer's recordings are placed on, in pixels.</summary>
    public (int Width, int Height) Screen { get; set; }

    /// <summary>
    /// Screen must be set beforehand, as the scales are fixed here. The floor of 1e-6 keeps a view
    /// of zero size from dividing by zero.
    /// </summary>
    private void BeginRecording(float left, float top, float width, float height)
    {
        _viewLeft = left;
        _viewTop = top;
        _pixelsX = Screen.Width / MathF.Max(1e-6f, width);
        _pixelsY = Screen.Height / MathF.Max(1e-6f, height);
    }

    /// <summary>
    /// World y runs up and screen y down, hence top minus y: with left -8, top 5 and 100 pixels per
    /// unit, (-7, 4) lands at (100, 100).
    /// </summary>
    private Num.Vector2 ToScreen(float x, float y) => new((x - _viewLeft) * _pixelsX, (_viewTop - y) * _pixelsY);

    // The background as one opaque quad over the view: the scissor rectangle bounds it, which a clear would ignore.
    private void DrawBackground(Color c, float left, float bottom, float right, float top)
    {
        Use(_textures.White, BlendState.Opaque);
        var color = new XnaColor(c.R, c.G, c.B, c.A);
        // Writing from slot 0 relies on an empty batch: Draw comes here before any renderer emits,
        // and ends with a Flush.
        _vertices[0] = new VertexPositionColorTexture(new(left, bottom, 0), color, new(0, 0));
        _vertices[1] = new VertexPositionColorTexture(new(right, bottom, 0), color, new(1, 0));
        _vertices[2] = new VertexPositionColorTexture(new(left, top, 0), color, new(0, 1));
        _vertices[3] = new VertexPositionColorTexture(new(right, top, 0), color, new(1, 1));
        for (var i = 0; i < _quad.Length; i++)
        {
            _indices[i] = _quad[i];
        }

        _vertexCount = 4;
        _indexCount = 6;
        Flush();
    }

    private void Record(FrameDamage recording, Num.Vector3[] vertices, Num.Vector2[] uv, int[] triangles, Num.Matrix4x4 localToWorld, Texture2D gpu, XnaColor color, Color32? ink, bool flipV)
    {
        _key.Clear();
        _key.Add((int)color.PackedValue);
        _key.Add(ink is { } i ? (int)(i.R | ((uint)i.G << 8) | ((uint)i.B << 16) | ((uint)i.A << 24)) : -1);
        _key.Add(flipV ? 1 : 0);
        // The count marks where vertex data ends and triangle indices begin in the flat key.
        _key.Add(vertices.Length);
        Grow(ref _screenCorners, vertices.Length);
        var corners = _screenCorners;
        var min = new Num.Vector2(float.PositiveInfinity);
        var max = new Num.Vector2(float.NegativeInfinity);
        for (var v = 0; v < vertices.Length; v++)
        {
            var w = Num.Vector3.Transform(vertices[v], localToWorld);
            var t = v < uv.Length ? uv[v] : Num.Vector2.Zero;
            // World positions go in rather than the matrix, and as raw bits, so even the smallest
            // move gives a different key.
            _key.Add(BitConverter.SingleToInt32Bits(w.X));
            _key.Add(BitConverter.SingleToInt32Bits(w.Y));
            _key.Add(BitConverter.SingleToInt32Bits(t.X));
            _key.Add(BitConverter.SingleToInt32Bits(t.Y));
            corners[v] = ToScreen(w.X, w.Y);
            min = Num.Vector2.Min(min, corners[v]);
            max = Num.Vector2.Max(max, corners[v]);
        }

        _key.AddRange(triangles);
        // The span looks straight into the list's storage, so the key must not grow while it is in
        // use.
        recording.Add(gpu, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_key), min.X, min.Y, max.X, max.Y);
        if (_textures.ChangeOf(gpu) is not { } change)
        {
            return;
        }

        // The corners' uv are passed on unflipped, while DrawTriangles flips V when drawing, so
        // tiles of a flipped texture can't be placed and the draw's whole box is marked.
        if (change.Whole || flipV)
        {
            recording.AddTextureDamage(min.X, min.Y, max.X, max.Y);
            return;
        }

        foreach (var tile in change.Tiles)
        {
            // One texel more each way: linear filtering reads across the tile's edge.
            var u0 = (tile.Left - 1f) / gpu.Width;
            var u1 = (tile.Right + 1f) / gpu.Width;
            var v0 = (tile.Top - 1f) / gpu.Height;
            var v1 = (tile.Bottom + 1f) / gpu.Height;
            for (var k = 0; k + 2 < triangles.Length; k += 3)
            {
                AddTileDamage(recording, corners, uv, triangles[k], triangles[k + 1], triangles[k + 2], u0, v0, u1, v1);
            }
        }
    }

    // Where a triangle shows the texels between (u0, v0) and (u1, v1): through its map from texture to screen, within its own bounds.
    private static void AddTileDamage(FrameDamage recording, Num.Vector2[] screen, Num.Vector2[] uv, int a, int b, int c, float u0, float v0, float u1, float v1)
    {
        if (a >= uv.Length || b >= uv.Length || c >= uv.Length || a >= screen.Length || b >= screen.Length || c >= screen.Length)
        {
            return;
        }

        var (ta, tb, tc) = (uv[a], uv[b], uv[c]);
        // Skips triangles whose texture bounds miss the tile; bounds that only touch it go on.
        if (MathF.Max(ta.X, MathF.Max(tb.X, tc.X)) < u0 || MathF.Min(ta.X, MathF.Min(tb.X, tc.X)) > u1
            || MathF.Max(ta.Y, MathF.Max(tb.Y, tc.Y)) < v0 || MathF.Min(ta.Y, MathF.Min(tb.Y, tc.Y)) > v1)
        {
            return;
        }

        var (sa, sb, sc) = (screen[a], screen[b], screen[c]);
        var min = Num.Vector2.Min(sa, Num.Vector2.Min(sb, sc));
        var max = Num.Vector2.Max(sa, Num.Vector2.Max(sb, sc));
        var e1 = tb - ta;
        var e2 = tc - ta;
        var det = (e1.X * e2.Y) - (e1.Y * e2.X);
        // The determinant is twice the triangle's signed area in texture space. Near zero the map
        // can't be inverted, so the triangle's full screen bounds are marked.
        if (MathF.Abs(det) < 1e-12f)
        {
            recording.AddTextureDamage(min.X, min.Y, max.X, max.Y);
            return;
        }

        // screen = sa + (sb - sa) * s + (sc - sa) * t, where (s, t) solve uv = ta + e1 * s + e2 * t.
        var tileMin = new Num.Vector2(float.PositiveInfinity);
        var tileMax = new Num.Vector2(float.NegativeInfinity);
        Span<Num.Vector2> texels = [new(u0, v0), new(u1, v0), new(u0, v1), new(u1, v1)];
        // The map is affine, so the tile becomes a parallelogram and its four corners are enough
        // to bound it.
        foreach (var texel in texels)
        {
            var d = texel - ta;
            var s = ((d.X * e2.Y) - (d.Y * e2.X)) / det;
            var t = ((e1.X * d.Y) - (e1.Y * d.X)) / det;
            var p = sa + ((sb - sa) * s) + ((sc - sa) * t);
            tileMin = Num.Vector2.Min(tileMin, p);
            tileMax = Num.Vector2.Max(tileMax, p);
        }

        // The tile may reach past the triangle, so its box is cut to the triangle's; when they
        // don't meet, min exceeds max and nothing is marked.
        tileMin = Num.Vector2.Max(tileMin, min);
        tileMax = Num.Vector2.Min(tileMax, max);
        if (tileMin.X <= tileMax.X && tileMin.Y <= tileMax.Y)
        {
            recording.AddTextureDamage(tileMin.X, tileMin.Y, tileMax.X, tileMax.Y);
        }
    }
}
