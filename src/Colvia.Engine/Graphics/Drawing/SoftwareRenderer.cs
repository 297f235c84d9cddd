using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics;

/// <summary>
/// Draws a camera's view on the CPU: renderers back to front (sorting order, then farther first), textured
/// triangles sampled bilinearly, tinted and alpha blended (straight alpha, "over").
/// The renderers hand over their triangles first; then bands of rows are drawn on all cores, each band
/// drawing every triangle in order, so the blending order is the same as drawing the frame in one go.
/// Textures are read in place; a parked one is inflated only while the view is drawn.
/// </summary>
internal sealed partial class SoftwareRenderer : ITriangleSink
{
    private const int BandRows = 16;

    private readonly Camera _camera;
    private readonly int _width;
    private readonly int _height;
    private readonly Vector4 _background;
    private readonly Func<TextureBase, TextureBase>? _substitute;
    private readonly Rect? _area;
    private readonly List<DrawCall> _calls = new();
    private readonly Dictionary<TextureBase, Func<Triangle[], Vector4, DrawCall>> _textured = new(ReferenceEqualityComparer.Instance);

    private SoftwareRenderer(Camera camera, int width, int height, Func<TextureBase, TextureBase>? substitute, Rect? area)
    {
        _camera = camera;
        _width = width;
        _height = height;
        _background = camera.BackgroundColor.ToVector4();
        _substitute = substitute;
        _area = area;
    }

    public static void Render(Camera camera, RenderTarget target) => Prepare(camera, target.Width, target.Height, null).Draw(target);

    /// <summary>
    /// Takes the camera's renderers and their triangles now; <see cref="Draw"/> draws them later, on any thread.
    /// Each texture drawn is first passed through <paramref name="substitute"/>, which can hand back a still copy.
    /// </summary>
    /// <remarks>With <paramref name="area"/> the drawing shows that rectangle of the world (x and y) instead of the camera's view.</remarks>
    public static SoftwareRenderer Prepare(Camera camera, int width, int height, Func<TextureBase, TextureBase>? substitute, Rect? area = null)
    {
        var r = new SoftwareRenderer(camera, width, height, substitute, area);
        foreach (var renderer in camera.RenderersInDrawOrder())
        {
            renderer.Emit(r);
        }

        return r;
    }

    /// <summary>Draws the prepared triangles into a target of the prepared size.</summary>
    public void Draw(RenderTarget target)
    {
        // A row of tiles at a time, each row of pixels written into the tiles as soon as it is done: no frame-sized
        // block in between, and no two threads ever write one tile. Each worker's buffers are its own and go with the
        // drawing: returned to the shared pool, one per worker thread would stay held long after the last snapshot.
        target.Create();
        using var inflated = InflateParked();
        var tileRows = (_height + RenderTarget.TileSize - 1) / RenderTarget.TileSize;
        Parallel.For(0, tileRows, () => (new Vector4[BandRows * _width], new uint[_width]), (tileRow, _, buffers) =>
        {
            var top = tileRow * RenderTarget.TileSize;
            var bottom = Math.Min(_height, top + RenderTarget.TileSize);
            for (var y0 = top; y0 < bottom; y0 += BandRows)
            {
                DrawBand(target, y0, Math.Min(bottom, y0 + BandRows), buffers.Item1, _background, buffers.Item2);
            }

            return buffers;
        }, _ => { });
    }

    /// <summary>Takes triangles given in local space with per-vertex uv; they are drawn when every renderer has handed its own over.</summary>
    public void DrawTriangles(Vector3[] vertices, Vector2[] uv, int[] triangles, Matrix4x4 localToWorld, TextureBase? texture, Color tint)
    {
        var screen = new Vector2[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var world = Vector3.Transform(vertices[i], localToWorld);
            var s = _area is { } a
                ? new Vector3((world.X - a.X) / a.Width, (world.Y - a.Y) / a.Height, 0)
                : _camera.WorldToViewportPoint(world);
            screen[i] = new Vector2(s.X * _width, s.Y * _height);
        }

        var prepared = new List<Triangle>(triangles.Length / 3);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            if (Cross(screen[i0], screen[i1], screen[i2]) < 0)
            {
                (i1, i2) = (i2, i1);
            }

            if (Triangle.Prepare(screen[i0], screen[i1], screen[i2], uv[i0], uv[i1], uv[i2], _width, _height) is { } prepared1)
            {
                prepared.Add(prepared1);
            }
        }

        if (prepared.Count > 0)
        {
            var tris = prepared.ToArray();
            _calls.Add(texture is null ? new DrawCall<Untextured>(tris, default, tint.ToVector4()) : TexturedCall(texture)(tris, tint.ToVector4()));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    // Counter-clockwise with y up: the inside lies left of each edge. A pixel centre exactly on an edge belongs
    // to the triangle only for a top edge (horizontal, going left) or a left edge (going down).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(float e, Vector2 a, Vector2 b) => e > 0 || (e == 0 && ((a.Y == b.Y && b.X < a.X) || b.Y < a.Y));

    private static void Blend(ref Vector4 dst, Vector4 src)
    {
        var a = src.W;
        if (a == 1f)
        {
            // What the general formula gives for an opaque source, without the division.
            dst = new Vector4(src.X, src.Y, src.Z, 1f);
            return;
        }

        var outA = a + (dst.W * (1 - a));
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a));
        dst = outA > 0 ? new Vector4(rgb / outA, outA) : Vector4.Zero;
    }

    private static uint ToPacked(Vector4 c)
    {
        var bytes = Vector128.ConvertToInt32(Vector128.Round((Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f).AsVector128())).AsByte();
        return Vector128.Shuffle(bytes, Vector128.Create((byte)0, 4, 8, 12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)).AsUInt32().ToScalar();
    }

    /// <summary>One way of making a draw call per texture, made once per render: render targets gather their tiles here.</summary>
    private Func<Triangle[], Vector4, DrawCall> TexturedCall(TextureBase texture)
    {
        if (!_textured.TryGetValue(texture, out var make))
        {
            make = (_substitute?.Invoke(texture) ?? texture) switch
            {
                Texture t when t.ParkedPixels() is { } parked => ParkedCall(parked, t.Width, t.Height, t.Format),
                Texture t => Make(new TextureTexels(t.Bytes, t.Width, t.Format), t.Width, t.Height),
                RenderTarget rt => Make(new TileTexels(rt), rt.Width, rt.Height),
                TileSnapshot held => Make(new TileTexels(held), held.Width, held.Height),
                _ => throw new NotSupportedException($"Cannot draw {texture.GetType().Name}."),
            };
            _textured[texture] = make;
        }

        return make;

        static Func<Triangle[], Vector4, DrawCall> Make<TTexels>(TTexels texels, int w, int h)
            where TTexels : struct, ITexels
        {
            var shade = new Textured<TTexels>(new BilinearSampler<TTexels>(texels, w, h));
            return (tris, tint) => new DrawCall<Textured<TTexels>>(tris, shade, tint);
        }
    }

    // A save renders once in a while, so the loops would otherwise run as cold, unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawBand(RenderTarget target, int y0, int y1, Vector4[] buffer, Vector4 background, uint[] row)
    {
        var band = buffer.AsSpan(0, (y1 - y0) * _width);
        band.Fill(background);
        foreach (var call in _calls)
        {
            call.Draw(band, _width, y0, y1);
        }

        for (var y = y0; y < y1; y++)
        {
            var pixels = band.Slice((y - y0) * _width, _width);
            for (var x = 0; x < _width; x++)
            {
                row[x] = ToPacked(pixels[x]);
            }

            target.WriteRect(0, y, _width, 1, row);
        }
    }

    /// <summary>A triangle on screen, counter-clockwise, with its area and its pixel box clipped to the frame.</summary>
    private readonly record struct Triangle(Vector2 A, Vector2 B, Vector2 C, Vector2 Ua, Vector2 Ub, Vector2 Uc, float Area, int X0, int X1, int Y0, int Y1)
    {
        public static Triangle? Prepare(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, int width, int height)
        {
            var area = Cross(a, b, c);
            if (area <= 0)
            {
                return null;
            }

            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            return x0 > x1 || y0 > y1 ? null : new Triangle(a, b, c, ua, ub, uc, area, x0, x1, y0, y1);
        }
    }

    /// <summary>What a covered pixel shows before the tint; false when nothing shows there.</summary>
    private interface IShade
    {
        bool Shade(in Triangle t, float wa, float wb, float wc, out Vector4 texel);
    }

    private readonly struct Untextured : IShade
    {
        public bool Shade(in Triangle t, float wa, float wb, float wc, out Vector4 texel)
        {
            texel = Vector4.One;
            return true;
        }
    }

    private readonly struct Textured<TTexels>(BilinearSampler<TTexels> sampler) : IShade
        where TTexels : struct, ITexels
    {
        public bool Shade(in Triangle t, float wa, float wb, float wc, out Vector4 texel)
        {
            var uv = ((t.Ua * wa) + (t.Ub * wb) + (t.Uc * wc)) / t.Area;
            if (!sampler.TrySampleVisible(uv.X, uv.Y, out var channels))
            {
                texel = default;
                return false;
            }

            texel = channels / 255f;
            return true;
        }
    }

    private abstract class DrawCall
    {
        public abstract void Draw(Span<Vector4> band, int width, int y0, int y1);
    }

    private sealed class DrawCall<TShade>(Triangle[] triangles, TShade shade, Vector4 tint) : DrawCall
        where TShade : struct, IShade
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Draw(Span<Vector4> band, int width, int y0, int y1)
        {
            foreach (ref readonly var t in triangles.AsSpan())
            {
                var top = Math.Min(t.Y1, y1 - 1);
                for (var y = Math.Max(t.Y0, y0); y <= top; y++)
                {
                    var row = band.Slice((y - y0) * width, width);
                    for (var x = t.X0; x <= t.X1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        var wa = Cross(t.B, t.C, p);
                        var wb = Cross(t.C, t.A, p);
                        var wc = Cross(t.A, t.B, p);
                        if (!Inside(wa, t.B, t.C) || !Inside(wb, t.C, t.A) || !Inside(wc, t.A, t.B))
                        {
                            continue;
                        }

                        if (shade.Shade(t, wa, wb, wc, out var texel) && (texel * tint) is { W: not 0 } src)
                        {
                            Blend(ref row[x], src);
                        }
                        else if (row[x].W == 0)
                        {
                            // Blending nothing over nothing leaves transparent black.
                            row[x] = Vector4.Zero;
                        }
                    }
                }
            }
        }
    }
}
