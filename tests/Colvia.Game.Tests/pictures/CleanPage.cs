using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Regions;
using Colvia.Authoring.Pictures.Svg;
using SkiaSharp;

namespace Colvia.Game.Tests.Pictures;

/// <summary>
/// Tells whether a built page is clean as a child meets it: every coloured area of the drawing is a part, no edge
/// between two parts lies where no line is drawn, no fixed colour of the outline lies over a part, and a tap picks the
/// part whose mask is under it. Works on the page's pixels at the outline's resolution (rows top-down).
/// </summary>
internal static class CleanPage
{
    // A seam this many line widths from a line is a gap the lines close; a page may show this share of its longer side of
    // seam with no line (shares of the longer side also say how far from a part's edge colour counts as over the part, how
    // wide a coloured area is at least, and how far apart taps are tried).
    private const float GapLineWidths = 1.7f;
    private const float UnlinedShare = 0.01f;
    private const float AreaShare = 0.015f;
    private const float OverShare = 0.012f;
    private const float TapShare = 0.01f;

    // A speck of fixed colour this large (pixels) is no fault; nor is this share of the drawing's colour left out of the parts.
    private const int FixedSpeck = 200;
    private const float UncoveredShare = 0.005f;

    /// <summary>What keeps the page from being clean; empty when it is.</summary>
    public static List<string> Faults(string svg, PictureProbe probe)
    {
        var model = probe.Model;
        var (w, h) = (model.OutlineWidth, model.OutlineHeight);
        var longer = Math.Max(w, h);
        var top = TopParts(model);
        var line = new bool[w * h];
        var fixedColour = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var i = row + (4 * x);
                line[(y * w) + x] = model.Outline[i + 3] > 128;
                fixedColour[(y * w) + x] = model.Outline[i + 3] > 128 && IsColour(model.Outline, i);
            }
        }

        var faults = new List<string>();
        var nearLine = LineArtRegions.Dilate(line, w, h, Math.Max(4, (int)(GapLineWidths * LineArtRegions.LineWidth(line, w, h))));
        var edge = new bool[w * h];
        var (seams, unlined) = (0, 0);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                var right = x < w - 1 ? top[p + 1] : -1;
                var below = y < h - 1 ? top[p + w] : -1;
                edge[p] = top[p] != right || top[p] != below;
                if (top[p] >= 0 && ((right >= 0 && right != top[p]) || (below >= 0 && below != top[p])))
                {
                    seams++;
                    unlined += nearLine[p] ? 0 : 1;
                }
            }
        }

        if (unlined > UnlinedShare * longer)
        {
            faults.Add($"{unlined} of {seams} seam pixels between parts show no line");
        }

        var nearEdge = LineArtRegions.Dilate(edge, w, h, (int)(OverShare * longer));
        var over = Enumerable.Range(0, w * h).Count(p => fixedColour[p] && top[p] >= 0 && !nearEdge[p]);
        if (over > FixedSpeck)
        {
            faults.Add($"{over} pixels of fixed colour lie over parts");
        }

        // Colour past a line in a thin rim is no area a child sees (the page drops it); an area wider than that is.
        var drawn = Render(svg, probe.Box, w, h);
        var left = new bool[w * h];
        var coloured = 0;
        for (var p = 0; p < w * h; p++)
        {
            var colour = drawn[(4 * p) + 3] > 128 && IsColour(drawn, 4 * p) && !line[p];
            coloured += colour ? 1 : 0;
            left[p] = !(colour && top[p] < 0);
        }

        var uncovered = LineArtRegions.Dilate(left, w, h, (int)(AreaShare * longer)).Count(l => !l);
        if (uncovered > UncoveredShare * coloured)
        {
            faults.Add($"{uncovered} of {coloured} coloured pixels are in no part");
        }

        var step = Math.Max(4, (int)(TapShare * longer));
        var (taps, missed) = (0, 0);
        for (var y = step / 2; y < h - 3; y += step)
        {
            for (var x = step / 2; x < w - 3; x += step)
            {
                var p = (y * w) + x;
                if (top[p] < 0 || nearEdge[p] && (edge[p] || edge[p - 3] || edge[p + 3] || edge[p - (3 * w)] || edge[p + (3 * w)]))
                {
                    continue;
                }

                taps++;
                var (ux, uy) = probe.Units(x + 0.5f, y + 0.5f);
                missed += probe.ColliderAt(ux, uy) == top[p] ? 0 : 1;
            }
        }

        if (missed > 0.01f * taps)
        {
            faults.Add($"{missed} of {taps} taps pick another part than the one under them");
        }

        return faults;
    }

    // The topmost part whose mask holds each page pixel, or -1.
    private static int[] TopParts(PictureModel model)
    {
        var (w, h) = (model.OutlineWidth, model.OutlineHeight);
        var top = new int[w * h];
        Array.Fill(top, -1);
        for (var i = 0; i < model.Regions.Length; i++)
        {
            var r = model.Regions[i];
            var ox = (int)MathF.Round((r.Center.X * PictureModel.PixelsPerUnit) + (w / 2f) - (r.Width / 2f));
            var oy = (int)MathF.Round((h / 2f) - (r.Center.Y * PictureModel.PixelsPerUnit) - (r.Height / 2f));
            for (var ry = 0; ry < r.Height; ry++)
            {
                var y = oy + ry;
                var row = (r.Height - 1 - ry) * r.Width;
                for (var rx = 0; rx < r.Width; rx++)
                {
                    var x = ox + rx;
                    if (x >= 0 && y >= 0 && x < w && y < h && r.Alpha[row + rx] > 128)
                    {
                        top[(y * w) + x] = i;
                    }
                }
            }
        }

        return top;
    }

    // The drawing itself at the page's size, straight-alpha RGBA rows top-down.
    private static byte[] Render(string svg, SKRect box, int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / box.Width);
            using var drawing = SvgDrawing.Open(svg);
            if (drawing.Picture is { } picture)
            {
                canvas.DrawPicture(picture);
            }
        }

        return bitmap.Bytes;
    }

    // A colour a child would paint over: bright enough, with some hue (not ink, not white, not grey).
    private static bool IsColour(byte[] rgba, int i)
    {
        var max = Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2]));
        return max >= 128 && max - Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2])) >= 48;
    }
}
