using Colvia.Engine.Graphics;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// Most outlines are drawn in one ink: then their coverage alone describes them, a quarter of the pixels, and the
/// ink becomes the outline's tint. An outline with lines of more than one colour stays in full colour.
/// </summary>
internal static class OutlineInk
{
    // The layer holds straight colour, so a faint edge pixel's colour is off by rounding: the error is weighed by
    // the pixel's coverage, and two levels of what it adds to the screen are allowed.
    private const int MaxWeightedError = 2 * 255;

    // How far apart a pixel's channels are when it shows a colour rather than a grey.
    private const int MinHue = 48;

    /// <summary>The one ink of straight-alpha RGBA pixels; false when they show more than one colour.</summary>
    public static bool TryFind(ReadOnlySpan<byte> rgba, out Color32 ink)
    {
        var best = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] > rgba[best + 3])
            {
                best = i - 3;
            }
        }

        ink = new Color32(rgba[best], rgba[best + 1], rgba[best + 2], 255);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a != 0 && (Off(rgba[i], ink.R, a) || Off(rgba[i + 1], ink.G, a) || Off(rgba[i + 2], ink.B, a)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The coverage (one byte a pixel) and the ink of straight-alpha RGBA pixels in one ink; false when they show more than one colour.</summary>
    public static bool TryCompact(ReadOnlySpan<byte> rgba, out byte[] coverage, out Color32 ink)
    {
        coverage = [];
        if (!TryFind(rgba, out ink))
        {
            return false;
        }

        coverage = new byte[rgba.Length / 4];
        CopyCoverage(rgba, coverage);
        return true;
    }

    /// <summary>The coverage of each pixel (its alpha), into <paramref name="coverage"/>, one byte per pixel.</summary>
    public static void CopyCoverage(ReadOnlySpan<byte> rgba, Span<byte> coverage)
    {
        for (var p = 0; p < coverage.Length; p++)
        {
            coverage[p] = rgba[(4 * p) + 3];
        }
    }

    /// <summary>True when some visible pixel of straight-alpha RGBA pixels is colour to paint: neither dark ink nor a white highlight.</summary>
    public static bool HasPaintableColour(ReadOnlySpan<byte> rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (IsPaintable(rgba, i))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// In one pass over straight-alpha RGBA pixels (rows bottom-up): the lines as <see cref="Regions.RegionParts.LinesOf"/>
    /// finds them, whether any pixel is colour to paint as <see cref="HasPaintableColour"/> tells, and where mostly opaque
    /// colour to paint lies, one cell for each <paramref name="step"/> x <paramref name="step"/> pixels told by the cell's
    /// first pixel. Both masks' rows run top-down.
    /// </summary>
    public static (bool[] Lines, bool Paintable, bool[] Colour) LinesAndColour(ReadOnlySpan<byte> rgba, int w, int h, int step)
    {
        var lines = new bool[w * h];
        var cw = (w + step - 1) / step;
        var colour = new bool[cw * ((h + step - 1) / step)];
        var paintable = false;
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var i = row + (4 * x);
                lines[(y * w) + x] = rgba[i + 3] > 128 && Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])) < 128;
            }

            // Until some colour is found every pixel is looked at; then only the cells' first pixels.
            paintable = paintable || HasPaintableColour(rgba.Slice(row, 4 * w));
            if (paintable && y % step == 0)
            {
                var cell = y / step * cw;
                for (var x = 0; x < w; x += step)
                {
                    var i = row + (4 * x);
                    colour[cell + (x / step)] = rgba[i + 3] > 128 && IsPaintable(rgba, i);
                }
            }
        }

        return (lines, paintable, colour);
    }

    /// <summary>
    /// Clears the colour to paint that lies inside a part, away from every edge in <paramref name="edges"/> (at half the
    /// resolution, rows top-down; the pixels, rows bottom-up): a coloured stroke or a small coloured shape over a part
    /// becomes part of it rather than a fixed colour over it, while colour along the parts' edges stays as their lines.
    /// </summary>
    public static void ClearOverParts(Span<byte> rgba, bool[] edges, int w, int h)
    {
        var halfWidth = (w + 1) / 2;
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            var edgeRow = y / 2 * halfWidth;
            for (var x = 0; x < w; x++)
            {
                var i = row + (4 * x);
                if (rgba[i + 3] != 0 && !edges[edgeRow + (x / 2)] && IsPaintable(rgba, i))
                {
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 0;
                }
            }
        }
    }

    // Dark ink (as the lines are found), white highlights and the greys between them (their soft edges, pencil shading) are
    // the outline's own; a visible colour with some hue in it is paint.
    private static bool IsPaintable(ReadOnlySpan<byte> rgba, int i)
    {
        var max = Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2]));
        return rgba[i + 3] > 0 && max >= 128 && max - Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2])) >= MinHue;
    }

    private static bool Off(byte value, byte ink, byte alpha) => Math.Abs(value - ink) * alpha > MaxWeightedError;
}
