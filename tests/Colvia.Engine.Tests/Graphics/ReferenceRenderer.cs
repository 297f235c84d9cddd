/*
 * Draws a camera's scene slowly and simply to give the pixels a test expects. Render fills a
 * private instance's frame with the background, then passes that instance to the renderers as
 * their triangle sink. They call back DrawTriangles, which projects vertices to pixel coordinates;
 * DrawTriangle then finds covered pixels with Cross and Inside, reads the texture with Sample and
 * updates the frame through Blend. Triangles blend as they arrive, so the camera's draw order must
 * be kept.
 */
using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>
/// The plain software renderer the fast one must match: one thread, every pixel of each triangle's box tested,
/// textures copied out and sampled bilinearly with each channel rounded, straight-alpha "over" blending.
/// </summary>
internal sealed class ReferenceRenderer : ITriangleSink
{
    private readonly Camera _camera;
    private readonly int _width;
    private readonly int _height;
    /// <summary>
    /// Straight-alpha floats that stay unrounded between blends and become bytes only at the end of
    /// Render, so overlapping layers don't pile up rounding errors.
    /// </summary>
    private readonly Vector4[] _frame;

    private ReferenceRenderer(Camera camera, int width, int height)
    {
        _camera = camera;
        _width = width;
        _height = height;
        _frame = new Vector4[width * height];
    }

    /// <summary>The camera's view as the reference draws it, rows bottom-up.</summary>
    public static Color32[] Render(Camera camera, int width, int height)
    {
        var r = new ReferenceRenderer(camera, width, height);
        Array.Fill(r._frame, camera.BackgroundColor.ToVector4());
        foreach (var renderer in camera.RenderersInDrawOrder())
        {
            renderer.Emit(r);
        }

        return r._frame.Select(v => Color.FromVector4(v).ToColor32()).ToArray();
    }

    public void DrawTriangles(Vector3[] vertices, Vector2[] uv, int[] triangles, Matrix4x4 localToWorld, TextureBase? texture, Color tint)
    {
        var texels = texture is null ? null : Texels(texture);
        var screen = vertices.Select(v => _camera.WorldToViewportPoint(Vector3.Transform(v, localToWorld))).Select(s => new Vector2(s.X * _width, s.Y * _height)).ToArray();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            // The edge tests take positive values as inside, so clockwise triangles are turned
            // round. Swapping indices, not points, keeps each uv with its vertex.
            if (Cross(screen[i0], screen[i1], screen[i2]) < 0)
            {
                (i1, i2) = (i2, i1);
            }

            DrawTriangle(screen[i0], screen[i1], screen[i2], uv[i0], uv[i1], uv[i2], texels, texture?.Width ?? 0, texture?.Height ?? 0, tint.ToVector4());
        }
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// A pixel centre exactly on an edge belongs to it only if the edge runs downwards, or level
    /// and leftwards. Two triangles sharing an edge walk it in opposite directions, so just one of
    /// them draws the pixel and a translucent quad gets no doubled or missing diagonal.
    /// </summary>
    private static bool Inside(float e, Vector2 a, Vector2 b) => e > 0 || (e == 0 && ((a.Y == b.Y && b.X < a.X) || b.Y < a.Y));

    private static uint[] Texels(TextureBase texture)
    {
        var texels = new uint[texture.Width * texture.Height];
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                texels[(y * texture.Width) + x] = texture.GetPixel32(x, y).Packed;
            }
        }

        return texels;
    }

    private static Vector4 Sample(uint[] pixels, int width, int height, float u, float v)
    {
        // Texel centres sit at half positions: with width 2, u = 0.25 gives fx = 0, texel 0 alone,
        // and u = 0.5 gives 0.5, an even mix.
        var fx = (u * width) - 0.5f;
        var fy = (v * height) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        // Taken from x0 before it is clamped: at u = 0, x0 is -1, so both columns become 0 and the
        // edge texel stands alone. Clamping x0 first would mix in texel 1.
        var x1 = Math.Clamp(x0 + 1, 0, width - 1);
        var y1 = Math.Clamp(y0 + 1, 0, height - 1);
        x0 = Math.Clamp(x0, 0, width - 1);
        y0 = Math.Clamp(y0, 0, height - 1);
        uint a = pixels[(y0 * width) + x0], b = pixels[(y0 * width) + x1], c = pixels[(y1 * width) + x0], d = pixels[(y1 * width) + x1];
        var result = new float[4];
        for (var i = 0; i < 4; i++)
        {
            var shift = i * 8;
            var top = Lerp((a >> shift) & 0xFF, (b >> shift) & 0xFF, tx);
            var bottom = Lerp((c >> shift) & 0xFF, (d >> shift) & 0xFF, tx);
            result[i] = Math.Clamp((int)MathF.Round(Lerp(top, bottom, ty)), 0, 255);
        }

        return new Vector4(result[0], result[1], result[2], result[3]) / 255f;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, uint[]? texels, int tw, int th, Vector4 tint)
    {
        var area = Cross(a, b, c);
        // Triangles without area cover nothing, and would make the uv division below divide by
        // zero.
        if (area <= 0)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(_width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(_height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight is twice the area p spans with the edge opposite that vertex; the
                // three add up to area.
                var wa = Cross(b, c, p);
                var wb = Cross(c, a, p);
                var wc = Cross(a, b, p);
                if (!Inside(wa, b, c) || !Inside(wb, c, a) || !Inside(wc, a, b))
                {
                    continue;
                }

                var texel = Vector4.One;
                if (texels is not null)
                {
                    var uv = ((ua * wa) + (ub * wb) + (uc * wc)) / area;
                    texel = Sample(texels, tw, th, uv.X, uv.Y);
                }

                Blend(ref _frame[(y * _width) + x], texel * tint);
            }
        }
    }

    private static void Blend(ref Vector4 dst, Vector4 src)
    {
        var a = src.W;
        // Half-transparent blue over opaque red gives outA = 0.5 + 1 * 0.5 = 1 and rgb = (0.5, 0,
        // 0.5). Dividing by outA makes the colour straight again.
        var outA = a + (dst.W * (1 - a));
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a));
        dst = outA > 0 ? new Vector4(rgb / outA, outA) : Vector4.Zero;
    }
}
