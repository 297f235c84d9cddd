/*
 * Turns three colour planes into a mask of outline pixels, all held row by row with pixel (x, y)
 * at y * w + x. Smooth runs first and its planes go to Find, which only reads them, so one
 * smoothing can serve several calls with other thresholds. Find measures gradients, thins them to
 * ridges, takes its thresholds from those ridges, grows edges from the strong ones and finally
 * clears the short chains. The class holds no state between calls, and its parallel loops write
 * only to their own row of a new array.
 */
namespace Colvia.Authoring.Pictures.Photos;

/// <summary>
/// The outlines of a photo: smoothed while its edges stay sharp (a bilateral filter), then its colour
/// gradient thinned to ridges and kept by hysteresis, with thresholds taken from the photo's own gradients.
/// Short bits of edge (fur, grass, grain) are dropped.
/// </summary>
internal static class PhotoEdges
{
    private const int SmoothRadius = 2;
    /// <summary>
    /// The spread of the colour weight, on the 0 to 255 scale: a neighbour 24 away in colour counts
    /// about 0.61 of an equal one, and one 72 away about 0.01, so strong edges hardly blend.
    /// </summary>
    private const float SmoothColour = 24f;
    private const int SmoothRounds = 3;

    /// <summary>The photo smoothed in place of its texture, its edges kept.</summary>
    public static (float[] R, float[] G, float[] B) Smooth(PhotoImage photo)
    {
        // These start as the photo's own arrays, but each round returns new ones, so the photo
        // itself is not changed.
        var (r, g, b) = (photo.R, photo.G, photo.B);
        for (var round = 0; round < SmoothRounds; round++)
        {
            (r, g, b) = Bilateral(r, g, b, photo.Width, photo.Height);
        }

        return (r, g, b);
    }

    /// <summary>
    /// Edge pixels: ridges of the colour gradient stronger than the photo's <paramref name="strongShare"/>
    /// quantile, grown along ridges above half of that; chains shorter than <paramref name="shortest"/> pixels are dropped.
    /// </summary>
    public static bool[] Find(float[] r, float[] g, float[] b, int w, int h, float strongShare, int shortest)
    {
        // The outermost pixels are skipped, because the gradient reads all eight neighbours; their
        // magnitude stays 0, so they never become ridges.
        var magnitude = new float[w * h];
        var direction = new byte[w * h];
        Parallel.For(1, h - 1, y =>
        {
            for (var x = 1; x < w - 1; x++)
            {
                var p = (y * w) + x;
                float gx = 0, gy = 0, m = 0;
                // The channel with the steepest gradient decides both strength and direction, so
                // two colours of equal brightness still make an edge. A straight upright step of
                // 10 gives dx = 40.
                foreach (var c in (ReadOnlySpan<float[]>)[r, g, b])
                {
                    var dx = c[p - w + 1] + (2 * c[p + 1]) + c[p + w + 1] - c[p - w - 1] - (2 * c[p - 1]) - c[p + w - 1];
                    var dy = c[p + w - 1] + (2 * c[p + w]) + c[p + w + 1] - c[p - w - 1] - (2 * c[p - w]) - c[p - w + 1];
                    var cm = (dx * dx) + (dy * dy);
                    if (cm > m)
                    {
                        (m, gx, gy) = (cm, dx, dy);
                    }
                }

                magnitude[p] = MathF.Sqrt(m);
                direction[p] = Quadrant(gx, gy);
            }
        });

        var ridges = Thin(magnitude, direction, w, h);
        var strong = Quantile(ridges, strongShare);
        // Ridge values that count are above 0, so the weak threshold is too, and pixels that are
        // no ridge cannot join an edge.
        var edges = Hysteresis(ridges, w, h, strong, strong * 0.5f);
        DropShort(edges, w, h, shortest);
        return edges;
    }

    /// <summary>
    /// Each pixel becomes the mean of the window around it, weighed by nearness and by likeness of
    /// colour. Reading the old planes while writing new ones keeps the result independent of the
    /// order of rows.
    /// </summary>
    private static (float[] R, float[] G, float[] B) Bilateral(float[] r, float[] g, float[] b, int w, int h)
    {
        var (nr, ng, nb) = (new float[r.Length], new float[r.Length], new float[r.Length]);
        var spatial = new float[((2 * SmoothRadius) + 1) * ((2 * SmoothRadius) + 1)];
        for (var dy = -SmoothRadius; dy <= SmoothRadius; dy++)
        {
            for (var dx = -SmoothRadius; dx <= SmoothRadius; dx++)
            {
                // The distance weight, computed once for the whole window: 1 at the centre, about
                // 0.17 at a corner (distance squared 8, divided by 4.5).
                spatial[((dy + SmoothRadius) * ((2 * SmoothRadius) + 1)) + dx + SmoothRadius] = MathF.Exp(-((dx * dx) + (dy * dy)) / 4.5f);
            }
        }

        const float inverse = -1f / (2 * SmoothColour * SmoothColour);
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                float sr = 0, sg = 0, sb = 0, total = 0;
                for (var dy = -SmoothRadius; dy <= SmoothRadius; dy++)
                {
                    // Past the border the nearest border pixel is read again. The centre always
                    // weighs 1, so the total is never zero.
                    var yy = Math.Clamp(y + dy, 0, h - 1);
                    for (var dx = -SmoothRadius; dx <= SmoothRadius; dx++)
                    {
                        var q = (yy * w) + Math.Clamp(x + dx, 0, w - 1);
                        var (er, eg, eb) = (r[q] - r[p], g[q] - g[p], b[q] - b[p]);
                        var weight = spatial[((dy + SmoothRadius) * ((2 * SmoothRadius) + 1)) + dx + SmoothRadius] * MathF.Exp(((er * er) + (eg * eg) + (eb * eb)) * inverse);
                        (sr, sg, sb, total) = (sr + (weight * r[q]), sg + (weight * g[q]), sb + (weight * b[q]), total + weight);
                    }
                }

                (nr[p], ng[p], nb[p]) = (sr / total, sg / total, sb / total);
            }
        });
        return (nr, ng, nb);
    }

    // 0: across rows, 1: rising diagonal, 2: down columns, 3: falling diagonal.
    private static byte Quadrant(float gx, float gy)
    {
        var angle = MathF.Atan2(gy, gx) * (180f / MathF.PI);
        // Opposite gradients lie across the same edge, so half a turn is added to negative angles:
        // -45 becomes 135, which gives 3.
        angle = angle < 0 ? angle + 180 : angle;
        return angle < 22.5f || angle >= 157.5f ? (byte)0 : angle < 67.5f ? (byte)1 : angle < 112.5f ? (byte)2 : (byte)3;
    }

    // Keeps a gradient only where it is the largest across the edge.
    private static float[] Thin(float[] magnitude, byte[] direction, int w, int h)
    {
        var ridges = new float[magnitude.Length];
        Parallel.For(1, h - 1, y =>
        {
            for (var x = 1; x < w - 1; x++)
            {
                var p = (y * w) + x;
                // The index step along the gradient, across the edge: 1 goes right and down, 3
                // goes left and down.
                var step = direction[p] switch { 0 => 1, 1 => w + 1, 2 => w, _ => w - 1 };
                var m = magnitude[p];
                // Ties are kept: a sharp step gives equal gradients on both its sides, and a
                // strict comparison would lose both pixels.
                if (m > 0 && m >= magnitude[p - step] && m >= magnitude[p + step])
                {
                    ridges[p] = m;
                }
            }
        });
        return ridges;
    }

    // The value below which the given share of the ridge pixels lie.
    private static float Quantile(float[] ridges, float share)
    {
        var values = ridges.Where(v => v > 0).ToArray();
        if (values.Length == 0)
        {
            // With no ridges at all, no pixel reaches this threshold and the mask stays empty.
            return float.MaxValue;
        }

        Array.Sort(values);
        // For 10 values a share of 0.5 picks index 5, the sixth smallest; the clamp keeps a share
        // of 1 on the largest.
        return values[Math.Clamp((int)(share * values.Length), 0, values.Length - 1)];
    }

    /// <summary>
    /// Floods from each strong ridge pixel through its eight neighbours: with thresholds 80 and 40,
    /// a ridge of 50 stays only if it connects to one of 80 or more.
    /// </summary>
    private static bool[] Hysteresis(float[] ridges, int w, int h, float strong, float weak)
    {
        var edges = new bool[ridges.Length];
        var stack = new Stack<int>();
        for (var p = 0; p < ridges.Length; p++)
        {
            if (ridges[p] >= strong && !edges[p])
            {
                // Marked when pushed, not when popped, so no pixel enters the stack twice.
                edges[p] = true;
                stack.Push(p);
                while (stack.Count > 0)
                {
                    var q = stack.Pop();
                    var (x, y) = (q % w, q / w);
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var (nx, ny) = (x + dx, y + dy);
                            var n = (ny * w) + nx;
                            // The bounds are tested before n is used as an index, since at the
                            // border it may lie outside the array or on another row.
                            if (nx >= 0 && ny >= 0 && nx < w && ny < h && !edges[n] && ridges[n] >= weak)
                            {
                                edges[n] = true;
                                stack.Push(n);
                            }
                        }
                    }
                }
            }
        }

        return edges;
    }

    // Removes edge chains (eight-connected) of fewer pixels than the shortest kept.
    private static void DropShort(bool[] edges, int w, int h, int shortest)
    {
        var seen = new bool[edges.Length];
        var chain = new List<int>();
        var stack = new Stack<int>();
        for (var p = 0; p < edges.Length; p++)
        {
            if (!edges[p] || seen[p])
            {
                continue;
            }

            chain.Clear();
            seen[p] = true;
            stack.Push(p);
            while (stack.Count > 0)
            {
                var q = stack.Pop();
                chain.Add(q);
                var (x, y) = (q % w, q / w);
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (x + dx, y + dy);
                        var n = (ny * w) + nx;
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && edges[n] && !seen[n])
                        {
                            seen[n] = true;
                            stack.Push(n);
                        }
                    }
                }
            }

            // This counts pixels, not length: with a shortest of 19, a chain of 18 goes and one of
            // 19 stays. Clearing waits until the whole chain is gathered, because the walk finds
            // its way by the edges still set.
            if (chain.Count < shortest)
            {
                foreach (var q in chain)
                {
                    edges[q] = false;
                }
            }
        }
    }
}
