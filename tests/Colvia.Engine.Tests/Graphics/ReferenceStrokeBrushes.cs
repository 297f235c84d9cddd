/*
 * Works out a stroke segment pixel by pixel with scalar geometry, giving a brush kernel's pixels
 * something to be compared with. Segment converts bounds units to pixels, finds the nearest point
 * of the segment to each pixel centre, asks the named effect for coverage and colour, and blends
 * that over the pixel as it was before the stroke. What was laid down carries over between calls,
 * so one instance must get a stroke's segments in order, with NewStroke between strokes.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Colvia.Engine.Graphics.Kernels;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>
/// The drawer's brushes done the plain way: every pixel of the target, one at a time, with what the stroke laid down
/// kept in dictionaries. The brush's own look is asked of its effect one pixel at a time.
/// </summary>
internal sealed class ReferenceStrokeBrush(string name)
{
    /// <summary>
    /// Keyed by y * w + x, so the target width must stay the same within a stroke. Before is the
    /// pixel under the current layer, Nearest the smallest distance painted so far, First the
    /// stroke position where the layer began.
    /// </summary>
    private readonly Dictionary<int, (uint Before, float Nearest, float First)> _laid = new();

    /// <summary>Forgets the stroke.</summary>
    public void NewStroke() => _laid.Clear();

    /// <summary>One segment over <paramref name="source"/> (w x h), "StrokeDistance" <paramref name="along"/> in bounds units.</summary>
    public uint[] Segment(uint[] source, int w, int h, Vector4 drag, float scale, Vector4 bounds, Vector4 color, float along)
    {
        var output = (uint[])source.Clone();
        var (ax, ay, bx, by, r) = (drag.X / bounds.X * w, drag.Y / bounds.Y * h, drag.Z / bounds.X * w, drag.W / bounds.Y * h, scale / bounds.X * w);
        // Written as a negation so that a NaN radius is caught too; zero bounds end up here as
        // infinity or NaN.
        if (!(r > 0) || !float.IsFinite(ax + ay + bx + by + r))
        {
            return output;
        }

        var start = along / bounds.X * w;
        var length = MathF.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));
        var (abx, aby) = (bx - ax, by - ay);
        var len2 = (abx * abx) + (aby * aby);
        // Zero for a segment too short to divide by: t is then 0 for each pixel and the segment
        // becomes a dot at its start.
        var inverse = len2 > 0 && float.IsFinite(1f / len2) ? 1f / len2 : 0f;
        var paint = new StrokePaint(Vector256.Create(color.X * 255f), Vector256.Create(color.Y * 255f), Vector256.Create(color.Z * 255f), color.W);
        var gap = StrokeEffectKernel<CrayonEffect>.LayerGap * ((r * (1f + Spread)) + 0.5f);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var ex = (x + 0.5f) - ax;
                var ey = (y + 0.5f) - ay;
                var t = Math.Clamp(((ex * abx) + (ey * aby)) * inverse, 0f, 1f);
                var (qx, qy) = (ex - (abx * t), ey - (aby * t));
                var distance = MathF.Sqrt((qx * qx) + (qy * qy));
                var at = start + (t * length);
                var shade = Shade(new StrokeLanes(Vector256.Create(distance), Vector256.Create(at), Vector256.Create(x), Vector256.Create(y), r), paint);
                var k = shade.Coverage.ToScalar();
                var i = (y * w) + x;
                // A pixel met again further along than the gap starts a new layer over its present
                // colour, so doubling back builds up. Within the gap it is blended over the stored
                // Before, so overlapping segments do not darken.
                var fresh = !_laid.TryGetValue(i, out var laid) || at - laid.First > gap;
                var (before, held) = fresh ? (source[i], float.PositiveInfinity) : (laid.Before, laid.Nearest);
                if (!(distance < held) || !(k > 0))
                {
                    continue;
                }

                _laid[i] = (before, distance, fresh ? at : laid.First);
                output[i] = Mix(before, 0, shade.R.ToScalar(), k) | (Mix(before, 8, shade.G.ToScalar(), k) << 8) | (Mix(before, 16, shade.B.ToScalar(), k) << 16) | (before & 0xFF000000u);
            }
        }

        return output;
    }

    private float Spread => name switch { "neon" => NeonEffect.Spread, _ => 0f };

    private StrokeShade Shade(in StrokeLanes at, in StrokePaint paint) => name switch
    {
        "crayon" => CrayonEffect.Shade(at, paint),
        "marker" => MarkerEffect.Shade(at, paint),
        "glitter" => GlitterEffect.Shade(at, paint),
        "rainbow" => RainbowEffect.Shade(at, paint),
        "neon" => NeonEffect.Shade(at, paint),
        _ => throw new ArgumentException(name),
    };

    private static uint Mix(uint pixel, int shift, float paint, float k)
    {
        float s = (pixel >> shift) & 0xFF;
        // Adding 0.5 before truncating rounds to nearest: 255 towards 0 at k 0.5 gives 127.5,
        // stored as 128.
        return (uint)(int)(Math.Clamp(s + ((paint - s) * k), 0f, 255f) + 0.5f);
    }
}
