using System.Numerics;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Regions;

/// <summary>
/// Parts made from the lines a child sees: the page's line pixels are cut into enclosed regions, and each
/// region becomes a part. Also tells whether a drawing's own parts already follow its lines.
/// </summary>
internal static class RegionParts
{
    // Shares of the page's longer side: gaps this wide close, regions smaller than a finger join a neighbour.
    internal const float GapShare = 0.0015f;
    internal const float FingerShare = 0.03f;

    // An outline open by a gap up to about three times its line's width still encloses its area; never wider than this share.
    private const float WideGapLineWidths = 1.6f;
    private const float WideGapShare = 0.025f;

    // A shape is a part of its own where the lines leave at least this share of it outside.
    private const float OpenShapeShare = 0.5f;

    // A page this large is cut at half its resolution: the regions' edges lie under lines wider than two pixels anyway, and
    // the cut takes a quarter of the time.
    internal const int HalvedSide = 1200;

    // Colour this close to an edge between parts is that edge's line; farther in, it lies over a part.
    private const float EdgeShare = 0.01f;
    internal const int MaxParts = 120;
    private const int Padding = 2;

    // A part edge counts as lined when a line lies this close; a part may have this much edge without one (half-resolution pixels).
    private const int LineTolerance = 2;
    private const int UnlinedPixels = 12;
    private const float UnlinedShare = 0.02f;

    /// <summary>Where the page's lines are: dark, mostly opaque pixels of its straight-alpha RGBA layer (rows bottom-up); the result's rows run top-down.</summary>
    public static bool[] LinesOf(ReadOnlySpan<byte> rgba, int w, int h)
    {
        var lines = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var i = row + (x * 4);
                lines[(y * w) + x] = rgba[i + 3] > 128 && Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])) < 128;
            }
        }

        return lines;
    }

    /// <summary>The regions the lines enclose, as parts; <paramref name="box"/> is the page in drawing units, <paramref name="pixelsPerUnit"/> its scale.</summary>
    public static PictureRegion[] FromLines(bool[] lines, int w, int h, SKRect box, float pixelsPerUnit, float worldPerUnit) =>
        FromLabels(Cut(lines, w, h, []), w, box, pixelsPerUnit, worldPerUnit);

    /// <summary>
    /// Labels every page pixel (rows top-down) with the region its lines enclose, 1 to the count, or 0 outside the drawing.
    /// Where one of the drawing's own <paramref name="shapes"/> (each placed by its box's corner in page pixels) lies mostly
    /// in an area the lines left outside, as an outline open too wide does, that area is a region of its own.
    /// </summary>
    public static (int[] Labels, int Count) Cut(bool[] lines, int w, int h, IReadOnlyList<(PictureRegion Part, int X0, int Y0)> shapes)
    {
        var longer = Math.Max(w, h);
        var gap = Math.Max(2, (int)MathF.Round(GapShare * longer));
        var finger = FingerShare * longer;
        var wide = (int)MathF.Round(Math.Min(WideGapLineWidths * LineArtRegions.LineWidth(lines, w, h), WideGapShare * longer));
        var (labels, count) = longer >= HalvedSide
            ? Halved(lines, w, h, gap, (int)(finger * finger), wide)
            : LineArtRegions.Cut(lines, w, h, gap, (int)(finger * finger), MaxParts, wide);
        var taken = new List<int>();
        var enclosed = count;
        foreach (var (part, x0, y0) in shapes)
        {
            if (count >= MaxParts)
            {
                break;
            }

            var covered = OutsideUnder(part, x0, y0, labels, w, h, taken);

            // A shape drawn a little past its lines leaves a rim outside them: that rim is no part of its own.
            if (taken.Count >= finger * finger && taken.Count >= OpenShapeShare * covered)
            {
                var id = Abutting(taken, labels, lines, w, h, enclosed, count, finger / 4) is var next and > 0 ? next : ++count;
                foreach (var p in taken)
                {
                    labels[p] = id;
                }
            }
        }

        return (labels, count);
    }

    // Gathers into taken the page pixels under the shape that no region holds; gives how many pixels the shape covers.
    private static int OutsideUnder(PictureRegion part, int x0, int y0, int[] labels, int w, int h, List<int> taken)
    {
        taken.Clear();
        var covered = 0;
        for (var ry = 0; ry < part.Height; ry++)
        {
            var y = y0 + ry;
            if (y < 0 || y >= h)
            {
                continue;
            }

            var row = (part.Height - 1 - ry) * part.Width;
            for (var rx = 0; rx < part.Width; rx++)
            {
                var x = x0 + rx;
                if (x >= 0 && x < w && part.Alpha[row + rx] > 128)
                {
                    covered++;
                    if (labels[(y * w) + x] == 0)
                    {
                        taken.Add((y * w) + x);
                    }
                }
            }
        }

        return covered;
    }

    /// <summary>
    /// Where the parts meet each other or the outside with no dark line over the seam (colour is then its line), widened by
    /// a line's half width, at half the page's resolution (rows top-down): the cut's
    /// <paramref name="labels"/> when there are, and the edges of the drawing's own shapes as they show.
    /// </summary>
    public static bool[] Edges(int[]? labels, IReadOnlyList<(PictureRegion Part, int X0, int Y0)> shapes, bool[] lines, int w, int h)
    {
        // Found at half the resolution: the band around each edge is many pixels wide.
        var (cw, ch) = ((w + 1) / 2, (h + 1) / 2);
        var lined = LineArtRegions.Dilate(Halve(lines, w, h), cw, ch, LineTolerance);
        var shown = ShownAtHalf(shapes, cw, ch);

        var coarse = new bool[cw * ch];
        for (var y = 0; y < ch; y++)
        {
            for (var x = 0; x < cw; x++)
            {
                var p = (y * cw) + x;
                var label = labels?[(Math.Min(2 * y, h - 1) * w) + Math.Min(2 * x, w - 1)] ?? 0;
                var right = labels?[(Math.Min(2 * y, h - 1) * w) + Math.Min((2 * x) + 2, w - 1)] ?? 0;
                var below = labels?[(Math.Min((2 * y) + 2, h - 1) * w) + Math.Min(2 * x, w - 1)] ?? 0;
                coarse[p] = !lined[p] && (x == 0 || y == 0 || x == cw - 1 || y == ch - 1
                    || shown[p] != shown[p + 1] || shown[p] != shown[p + cw]
                    || (labels is null ? shown[p] == 0 : label == 0 || label != right || label != below));
            }
        }

        return LineArtRegions.Dilate(coarse, cw, ch, (int)MathF.Round(EdgeShare * Math.Max(cw, ch)));
    }

    // Which part shows at each pixel of the page at half its resolution, counted from 1 (0 where none does); a later
    // part covers an earlier one.
    private static int[] ShownAtHalf(IReadOnlyList<(PictureRegion Part, int X0, int Y0)> placed, int cw, int ch)
    {
        var shown = new int[cw * ch];
        for (var i = 0; i < placed.Count; i++)
        {
            var (part, x0, y0) = placed[i];
            for (var ry = ((y0 % 2) + 2) % 2; ry < part.Height; ry += 2)
            {
                var y = (y0 + ry) / 2;
                if (y0 + ry < 0 || y >= ch)
                {
                    continue;
                }

                var row = (part.Height - 1 - ry) * part.Width;
                for (var rx = ((x0 % 2) + 2) % 2; rx < part.Width; rx += 2)
                {
                    var x = (x0 + rx) / 2;
                    if (x0 + rx >= 0 && x < cw && part.Alpha[row + rx] > 128)
                    {
                        shown[(y * cw) + x] = i + 1;
                    }
                }
            }
        }

        return shown;
    }

    // The mask at half the resolution: a coarse pixel is set when any of its four is.
    private static bool[] Halve(bool[] mask, int w, int h)
    {
        var cw = (w + 1) / 2;
        var coarse = new bool[cw * ((h + 1) / 2)];
        for (var y = 0; y < h; y++)
        {
            var (row, source) = (y / 2 * cw, y * w);
            for (var x = 0; x < w - 1; x += 2)
            {
                coarse[row + (x / 2)] |= mask[source + x] | mask[source + x + 1];
            }

            coarse[row + cw - 1] |= mask[source + w - 1];
        }

        return coarse;
    }

    // The cut made on the lines at half the resolution (a coarse pixel is line when any of its four is), then spread back.
    private static (int[] Labels, int Count) Halved(bool[] lines, int w, int h, int gap, int minArea, int wide)
    {
        var (cw, ch) = ((w + 1) / 2, (h + 1) / 2);
        var coarse = Halve(lines, w, h);

        var (small, count) = LineArtRegions.Cut(coarse, cw, ch, Math.Max(1, gap / 2), minArea / 4, MaxParts, wide / 2);
        var labels = new int[w * h];
        for (var y = 0; y < h; y += 2)
        {
            var (row, target) = (y / 2 * cw, y * w);
            for (var x = 0; x < w - 1; x += 2)
            {
                labels[target + x] = labels[target + x + 1] = small[row + (x / 2)];
            }

            labels[target + w - 1] = small[row + cw - 1];
            if (y + 1 < h)
            {
                Array.Copy(labels, target, labels, target + w, w);
            }
        }

        return (labels, count);
    }

    // The shape area, after the enclosed regions, that the taken pixels meet along at least minContact pixels with no line
    // between: two shapes that meet without a line are one part. 0 when there is none.
    private static int Abutting(List<int> taken, int[] labels, bool[] lines, int w, int h, int enclosed, int count, float minContact)
    {
        var contact = new int[count + 1];
        foreach (var p in taken)
        {
            if (lines[p])
            {
                continue;
            }

            var (x, y) = (p % w, p / w);
            foreach (var q in (ReadOnlySpan<int>)[x > 0 ? p - 1 : -1, x < w - 1 ? p + 1 : -1, y > 0 ? p - w : -1, y < h - 1 ? p + w : -1])
            {
                if (q >= 0 && labels[q] > enclosed && !lines[q])
                {
                    contact[labels[q]]++;
                }
            }
        }

        var best = Array.IndexOf(contact, contact.Max());
        return contact[best] >= minContact ? best : 0;
    }

    /// <summary>The labelled regions as parts.</summary>
    public static PictureRegion[] FromLabels((int[] Labels, int Count) cut, int w, SKRect box, float pixelsPerUnit, float worldPerUnit)
    {
        var (labels, count) = cut;
        var bounds = new (int X0, int Y0, int X1, int Y1)[count + 1];
        Array.Fill(bounds, (int.MaxValue, int.MaxValue, -1, -1));
        for (var y = 0; y < labels.Length / w; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var l = labels[(y * w) + x];
                if (l > 0)
                {
                    var b = bounds[l];
                    bounds[l] = (Math.Min(b.X0, x), Math.Min(b.Y0, y), Math.Max(b.X1, x + 1), Math.Max(b.Y1, y + 1));
                }
            }
        }

        var parts = new PictureRegion[count];
        for (var id = 1; id <= count; id++)
        {
            parts[id - 1] = Part(labels, w, id, bounds[id], box, pixelsPerUnit, worldPerUnit);
        }

        return parts;
    }

    /// <summary>
    /// False when a part shows an edge with no line over it, so paint would stop where the child sees nothing.
    /// <paramref name="placed"/> gives each part with its box's corner in page pixels.
    /// </summary>
    public static bool FollowLines(IReadOnlyList<(PictureRegion Part, int X0, int Y0)> placed, bool[] lines, int w, int h)
    {
        // Checked at half the resolution: a seam is as lined there as at full size, for a quarter of the work.
        var (cw, ch) = ((w + 1) / 2, (h + 1) / 2);
        var coarse = Halve(lines, w, h);

        var top = ShownAtHalf(placed, cw, ch);
        var near = LineArtRegions.Dilate(coarse, cw, ch, LineTolerance);
        var edge = new int[placed.Count];
        var unlined = new int[placed.Count];
        for (var y = 0; y < ch; y++)
        {
            for (var x = 0; x < cw; x++)
            {
                var p = (y * cw) + x;
                var i = top[p] - 1;
                if (i < 0)
                {
                    continue;
                }

                if (x == 0 || y == 0 || x == cw - 1 || y == ch - 1 || top[p - 1] != top[p] || top[p + 1] != top[p] || top[p - cw] != top[p] || top[p + cw] != top[p])
                {
                    edge[i]++;
                    unlined[i] += near[p] ? 0 : 1;
                }
            }
        }

        return Enumerable.Range(0, placed.Count).All(i => unlined[i] <= Math.Max(UnlinedPixels, UnlinedShare * edge[i]));
    }

    private static PictureRegion Part(int[] labels, int w, int id, (int X0, int Y0, int X1, int Y1) b, SKRect box, float pixelsPerUnit, float worldPerUnit)
    {
        int x0 = b.X0 - Padding, y0 = b.Y0 - Padding, x1 = b.X1 + Padding, y1 = b.Y1 + Padding;
        int pw = x1 - x0, ph = y1 - y0;
        var alpha = new byte[pw * ph];
        for (var y = b.Y0; y < b.Y1; y++)
        {
            var row = (ph - 1 - (y - y0)) * pw;
            for (var x = b.X0; x < b.X1; x++)
            {
                if (labels[(y * w) + x] == id)
                {
                    alpha[row + (x - x0)] = 255;
                }
            }
        }

        // A large page's regions were cut at half its resolution: their outlines are traced at that scale too.
        var step = Math.Max(w, labels.Length / w) >= HalvedSide ? 2 : 1;
        var (bw, bh) = (((b.X1 - b.X0) + step - 1) / step, ((b.Y1 - b.Y0) + step - 1) / step);
        var mask = new bool[bw * bh];
        for (var y = 0; y < bh; y++)
        {
            for (var x = 0; x < bw; x++)
            {
                mask[(y * bw) + x] = labels[((b.Y0 + (y * step)) * w) + b.X0 + (x * step)] == id;
            }
        }

        // Centre of the pixel box in drawing units, then in world units with y up and the picture centred.
        var cx = box.Left + ((x0 + x1) / 2f / pixelsPerUnit);
        var cy = box.Top + ((y0 + y1) / 2f / pixelsPerUnit);
        var center = new Vector2((cx - box.MidX) * worldPerUnit, -(cy - box.MidY) * worldPerUnit);
        var loops = PixelContours.Trace(mask, bw, bh);
        var contours = loops
            .Select(l => PictureRasterizer.Simplify(l, PictureRasterizer.SimplifyPixels / step))
            .Where(l => l.Count >= 3)
            .Select(l => l.Select(p => new Vector2(
                (box.Left + (((p.X * step) + b.X0) / pixelsPerUnit) - cx) * worldPerUnit,
                -(box.Top + (((p.Y * step) + b.Y0) / pixelsPerUnit) - cy) * worldPerUnit)).ToArray())
            .ToArray();
        return new PictureRegion("region" + id, pw, ph, center, alpha, contours);
    }
}
