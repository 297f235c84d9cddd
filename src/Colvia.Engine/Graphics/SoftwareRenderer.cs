/*
 * Paints one camera view into a floating-point frame and copies it to the target at the end.
 * Render fills the frame with the background, then passes itself as the sink to each renderer,
 * whose triangles arrive through DrawTriangles and are blended pixel by pixel. There is no depth
 * test, so the drawing order alone decides what covers what. An instance serves a single Render
 * call, and so does its texel cache.
 */
using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>
/// Draws a camera's view on the CPU: renderers back to front (sorting order, then farther first), textured
/// triangles sampled bilinearly, tinted and alpha blended (straight alpha, "over").
/// </summary>
internal sealed class SoftwareRenderer : ITriangleSink
{
    private readonly Camera _camera;
    private readonly int _width;
    private readonly int _height;
    private readonly Vector4[] _frame;
    /// <summary>
    /// Keyed by reference and filled on first use, so a texture is read once per Render however
    /// many triangles use it.
    /// </summary>
    private readonly Dictionary<TextureBase, uint[]> _texels = new(ReferenceEqualityComparer.Instance);

    private SoftwareRenderer(Camera camera, int width, int height)
    {
        _camera = camera;
        _width = width;
        _height = height;
        _frame = new Vector4[width * height];
    }

    public static void Render(Camera camera, RenderTarget target)
    {
        var r = new SoftwareRenderer(camera, target.Width, target.Height);
        Array.Fill(r._frame, camera.BackgroundColor.ToVector4());
        foreach (var renderer in camera.RenderersInDrawOrder())
        {
            renderer.Emit(r);
        }

        // The target is written only after all drawing, so a renderer that samples the target
        // itself sees its earlier pixels.
        var bytes = new byte[target.Width * target.Height * 4];
        for (var i = 0; i < r._frame.Length; i++)
        {
            var c = new Color(r._frame[i].X, r._frame[i].Y, r._frame[i].Z, r._frame[i].W).ToColor32();
            bytes[i * 4] = c.R;
            bytes[(i * 4) + 1] = c.G;
            bytes[(i * 4) + 2] = c.B;
            bytes[(i * 4) + 3] = c.A;
        }

        target.WritePixels(bytes);
    }

    /// <summary>Rasterises triangles given in local space with per-vertex uv; pixels on shared edges are drawn once.</summary>
    public void DrawTriangles(Vector3[] vertices, Vector2[] uv, int[] triangles, Matrix4x4 localToWorld, TextureBase? texture, Color tint)
    {
        uint[]? texels = texture is null ? null : Texels(texture);
        var sampler = texels is null ? default : new BilinearSampler(texels, texture!.Width, texture.Height);
        var tintV = tint.ToVector4();
        var screen = new Vector2[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var s = _camera.WorldToViewportPoint(Vector3.Transform(vertices[i], localToWorld));
            screen[i] = new Vector2(s.X * _width, s.Y * _height);
        }

        // One or two indices left over at the end are ignored.
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            // Inside expects counter-clockwise corners, so clockwise triangles are turned round
            // and both windings get drawn. Swapping the indices keeps each uv with its corner.
            if (Cross(screen[i0], screen[i1], screen[i2]) < 0)
            {
                (i1, i2) = (i2, i1);
            }

            DrawTriangle(screen[i0], screen[i1], screen[i2], uv[i0], uv[i1], uv[i2], texels is null ? null : sampler, tintV);
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle, positive when c lies left of the line from a to b:
    /// (0,0), (4,0), (0,4) gives 16.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    // Counter-clockwise with y up: the inside lies left of each edge. A pixel centre exactly on an edge belongs
    // to the triangle only for a top edge (horizontal, going left) or a left edge (going down).
    private static bool Inside(float e, Vector2 a, Vector2 b) => e > 0 || (e == 0 && ((a.Y == b.Y && b.X < a.X) || b.Y < a.Y));

    private void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, BilinearSampler? sampler, Vector4 tint)
    {
        var area = Cross(a, b, c);
        // Only triangles without area end here; the uv division below relies on it.
        if (area <= 0)
        {
            return;
        }

        // The bounding box is clamped to the frame; for a triangle wholly outside, a range comes
        // out empty or no pixel passes Inside.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(_width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(_height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight belongs to the corner opposite its edge, and the three add up to
                // area. For the triangle (0,0), (4,0), (0,4), the centre (0.5, 0.5) gives 12, 2
                // and 2, of 16.
                var wa = Cross(b, c, p);
                var wb = Cross(c, a, p);
                var wc = Cross(a, b, p);
                if (!Inside(wa, b, c) || !Inside(wb, c, a) || !Inside(wc, a, b))
                {
                    continue;
                }

                // Without a texture the texel stays white, so the tint alone gives the colour.
                var texel = Vector4.One;
                if (sampler is { } s)
                {
                    var uv = ((ua * wa) + (ub * wb) + (uc * wc)) / area;
                    var packed = s.Sample(uv.X, uv.Y);
                    texel = new Vector4(packed & 0xFF, (packed >> 8) & 0xFF, (packed >> 16) & 0xFF, packed >> 24) / 255f;
                }

                Blend(ref _frame[(y * _width) + x], texel * tint);
            }
        }
    }

    private static void Blend(ref Vector4 dst, Vector4 src)
    {
        var a = src.W;
        // Colours are weighted by their alpha, then divided by the resulting alpha to stay
        // straight. Alpha 0.5 over 0.5 gives 0.75, with colour shares of 2/3 new and 1/3 old. A
        // result of zero alpha becomes transparent black instead of a division by zero.
        var outA = a + (dst.W * (1 - a));
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a));
        dst = outA > 0 ? new Vector4(rgb / outA, outA) : Vector4.Zero;
    }

    private uint[] Texels(TextureBase texture)
    {
        if (!_texels.TryGetValue(texture, out var texels))
        {
            texels = new uint[texture.Width * texture.Height];
            texture.ReadRect(0, 0, texture.Width, texture.Height, texels);
            _texels[texture] = texels;
        }

        return texels;
    }
}
