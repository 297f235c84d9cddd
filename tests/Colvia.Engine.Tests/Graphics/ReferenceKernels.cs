/*
 * Computes, in plain loops over packed pixel arrays, the picture each paint kernel is held to.
 * Line, Eraser and SteppedLine hand a coverage function to Brush, which turns the stroke into
 * pixels and mixes the paint in; Stamp lays prints of a picture in a loop of its own, and Reset
 * only whitens. Pixels are sampled at their centres, and a painted pixel keeps the source's alpha.
 * The pixel arrays passed in are left unchanged, since each method returns a new one.
 */
using System.Numerics;

namespace Colvia.Engine.Tests.Graphics;

/// <summary>
/// Plain full-pass versions of the paint kernels: every pixel of the target, one at a time, straight from the
/// formulas the kernels document. The fast kernels must match these pixel for pixel.
/// </summary>
internal static class ReferenceKernels
{
    public static uint[] Line(uint[] source, int w, int h, Vector4 drag, float scale, Vector4 bounds, Vector4 color) =>
        Brush(source, w, h, drag, scale, bounds, color, (px, py, s) => Capsule(px, py, s));

    /// <summary>
    /// Erasing is a line in white at full strength: all four components are 1.
    /// </summary>
    public static uint[] Eraser(uint[] source, int w, int h, Vector4 drag, float scale, Vector4 bounds) =>
        Brush(source, w, h, drag, scale, bounds, Vector4.One, (px, py, s) => Capsule(px, py, s));

    /// <summary>
    /// Covers a pixel by the best of the discs set at loops + 1 even points. Taking the largest,
    /// not the sum, keeps overlapping discs from adding up.
    /// </summary>
    public static uint[] SteppedLine(uint[] source, int w, int h, Vector4 drag, float scale, Vector4 bounds, Vector4 color, int loops) =>
        Brush(source, w, h, drag, scale, bounds, color, (px, py, s) =>
        {
            var steps = Math.Clamp(loops, 0, 100_000);
            var best = 0f;
            for (var i = 0; i <= steps; i++)
            {
                // With no steps only the start point counts, and dividing by zero is avoided.
                var t = steps == 0 ? 0f : (float)i / steps;
                var cx = s.Ax + ((s.Bx - s.Ax) * t);
                var cy = s.Ay + ((s.By - s.Ay) * t);
                var dx = px - cx;
                var dy = py - cy;
                best = MathF.Max(best, Math.Clamp((s.R + 0.5f) - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f));
            }

            return best;
        });

    /// <summary>
    /// Turns the colour white and keeps alpha: 0x80123456 becomes 0x80FFFFFF.
    /// </summary>
    public static uint[] Reset(uint[] source) => source.Select(p => (p & 0xFF000000u) | 0x00FFFFFFu).ToArray();

    /// <summary>
    /// Prints the brush texels (w x h, rows bottom-up) along the segment over <paramref name="result"/>, reading
    /// <paramref name="source"/>; <paramref name="exact"/>, when given, takes each painted pixel's red, green and blue
    /// before they are rounded (three per pixel, NaN where nothing is painted). The first print lies
    /// <paramref name="firstAt"/> print widths along the segment, the next ones every <paramref name="spacing"/> widths.
    /// </summary>
    public static uint[] Stamp(uint[] source, uint[] result, int w, int h, uint[] brush, int brushW, int brushH, Vector4 drag, float scale, Vector4 bounds, Vector4 color, bool redMask, float[]? exact = null, float spacing = 0.25f, float firstAt = 0f)
    {
        // Done before any early return, so a stroke that prints nothing still leaves every entry
        // marked as unpainted.
        exact?.AsSpan().Fill(float.NaN);
        var output = (uint[])result.Clone();
        // Written as a negated comparison so that NaN bounds are turned away too.
        if (!(bounds.X > 0) || !(bounds.Y > 0) || brushW <= 0 || brushH <= 0)
        {
            return output;
        }

        var ax = drag.X / bounds.X * w;
        var ay = drag.Y / bounds.Y * h;
        var bx = drag.Z / bounds.X * w;
        var by = drag.W / bounds.Y * h;
        var printW = scale / bounds.X * w;
        // The height follows from the width and the picture's shape, not from the vertical bounds,
        // so a print keeps its proportions in pixels.
        var printH = printW * brushH / brushW;
        if (!(printW > 0) || !float.IsFinite(printH) || !(printH > 0) || !float.IsFinite(ax + ay + bx + by))
        {
            return output;
        }

        var dx = bx - ax;
        var dy = by - ay;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        var step = printW * spacing;
        var first = printW * firstAt;
        // The first print falls beyond this segment. A dot has length 0, so it prints only when
        // firstAt is not above 0.
        if (first > length)
        {
            return output;
        }

        // The index of the last print, so n + 1 are laid: 100 pixels at a step of 10 give n = 10
        // and 11 prints. The cap allows 10,000.
        var n = length > 0 ? (int)Math.Min(MathF.Floor((length - first) / step), 9_999) : 0;
        var kx = brushW / printW;
        var ky = brushH / printH;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var s = source[(y * w) + x];
                // The colours stay floats through all the prints and are rounded once at the end.
                float r = s & 0xFF, g = (s >> 8) & 0xFF, b = (s >> 16) & 0xFF;
                var shown = 1f;
                var touched = false;
                for (var k = 0; k <= n; k++)
                {
                    var t = length > 0 ? (first + (k * step)) / length : 0f;
                    var left = ax + (dx * t) - (printW * 0.5f);
                    var bottom = ay + (dy * t) - (printH * 0.5f);
                    // Floor sends -0.3 to -1, which is skipped below; a plain cast would give 0
                    // and smear the first texel past the edge.
                    var tx = (int)MathF.Floor(((x + 0.5f) - left) * kx);
                    var ty = (int)MathF.Floor(((y + 0.5f) - bottom) * ky);
                    if (tx < 0 || tx >= brushW || ty < 0 || ty >= brushH)
                    {
                        continue;
                    }

                    touched = true;
                    var texel = brush[(ty * brushW) + tx];
                    if (redMask)
                    {
                        // One colour for all prints: only the share of the source that shows through them counts.
                        shown *= 1f - ((texel & 0xFF) / 255f * color.W);
                        continue;
                    }

                    var weight = (texel >> 24) / 255f * color.W;
                    var (pr, pg, pb) = ((texel & 0xFF) * color.X, ((texel >> 8) & 0xFF) * color.Y, ((texel >> 16) & 0xFF) * color.Z);
                    var keep = 1f - weight;
                    // Each print mixes over the one before, so their order matters. The fused form
                    // rounds once, and a separate multiply and add could differ in the last bit.
                    r = MathF.FusedMultiplyAdd(r, keep, pr * weight);
                    g = MathF.FusedMultiplyAdd(g, keep, pg * weight);
                    b = MathF.FusedMultiplyAdd(b, keep, pb * weight);
                }

                if (redMask)
                {
                    // A pixel that shows through every print whole is not painted at all.
                    touched = shown < 1f;
                    var (pr, pg, pb) = (color.X * 255f, color.Y * 255f, color.Z * 255f);
                    (r, g, b) = (pr + ((r - pr) * shown), pg + ((g - pg) * shown), pb + ((b - pb) * shown));
                }

                if (touched)
                {
                    if (exact is not null)
                    {
                        (exact[((y * w) + x) * 3], exact[(((y * w) + x) * 3) + 1], exact[(((y * w) + x) * 3) + 2]) = (r, g, b);
                    }

                    output[(y * w) + x] = Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (s & 0xFF000000u);
                }
            }
        }

        return output;
    }

    private readonly record struct Segment(float Ax, float Ay, float Bx, float By, float R);

    /// <summary>
    /// Distance to the nearest point of the segment, turned into a one-pixel soft edge: with R = 5,
    /// a distance of 4.5 gives 1, 5 gives 0.5 and 5.5 gives 0.
    /// </summary>
    private static float Capsule(float px, float py, Segment s)
    {
        var ex = px - s.Ax;
        var ey = py - s.Ay;
        var abx = s.Bx - s.Ax;
        var aby = s.By - s.Ay;
        var len2 = (abx * abx) + (aby * aby);
        var inverseLen2 = 1f / len2;
        float qx = ex, qy = ey;
        // For a dot, or a segment so short that the inverse overflows, the distance to the start
        // point is used.
        if (len2 > 0 && float.IsFinite(inverseLen2))
        {
            var t = Math.Clamp(((ex * abx) + (ey * aby)) * inverseLen2, 0f, 1f);
            qx = ex - (abx * t);
            qy = ey - (aby * t);
        }

        return Math.Clamp((s.R + 0.5f) - MathF.Sqrt((qx * qx) + (qy * qy)), 0f, 1f);
    }

    private static uint[] Brush(uint[] source, int w, int h, Vector4 drag, float scale, Vector4 bounds, Vector4 color, Func<float, float, Segment, float> coverage)
    {
        var output = (uint[])source.Clone();
        if (!(bounds.X > 0) || !(bounds.Y > 0))
        {
            return output;
        }

        var s = new Segment(drag.X / bounds.X * w, drag.Y / bounds.Y * h, drag.Z / bounds.X * w, drag.W / bounds.Y * h, scale / bounds.X * w);
        // One NaN or infinite term makes the whole sum non-finite, so a single test covers all
        // five.
        if (!float.IsFinite(s.Ax + s.Ay + s.Bx + s.By + s.R))
        {
            return output;
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var k = coverage(x + 0.5f, y + 0.5f, s) * color.W;
                var p = source[(y * w) + x];
                output[(y * w) + x] = Mix(p, 0, color.X, k) | (Mix(p, 8, color.Y, k) << 8) | (Mix(p, 16, color.Z, k) << 16) | (p & 0xFF000000u);
            }
        }

        return output;
    }

    private static uint Mix(uint pixel, int shift, float paint, float k)
    {
        float s = (pixel >> shift) & 0xFF;
        return Byte(s + (((paint * 255f) - s) * k));
    }

    /// <summary>
    /// Rounds halves up: 177.5 gives 178. Clamping first keeps 255 + 0.5 from passing 255 once cut
    /// to a whole number.
    /// </summary>
    private static uint Byte(float v) => (uint)(int)(Math.Clamp(v, 0f, 255f) + 0.5f);
}
