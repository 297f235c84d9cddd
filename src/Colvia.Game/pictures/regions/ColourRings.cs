namespace Colvia.Authoring.Pictures.Regions;

/// <summary>
/// Colour drawn over the parts that closes around an area on its own (a ring, a coloured outline): a child sees the
/// area it encloses as one to paint by itself, so the ring parts it off as a dark line does and stays drawn as its line.
/// Colour that encloses nothing by itself (a stripe, a smile, a dot) is no line: it is painted with the part it lies on.
/// </summary>
internal static class ColourRings
{
    /// <summary>How many pixels square one cell of a page's colour is: a large page's colour is looked at in cells of two
    /// pixels square, as its lines are cut (the rings lie under lines).</summary>
    public static int StepFor(int w, int h) => Math.Max(w, h) >= RegionParts.HalvedSide ? 2 : 1;

    /// <summary>
    /// The <paramref name="lines"/> (w x h, rows top-down) with every stroke of the <paramref name="colour"/> (one cell for
    /// each <paramref name="step"/> x <paramref name="step"/> pixels, rows top-down) that encloses an area larger than a
    /// finger added; the lines themselves when none does.
    /// </summary>
    public static bool[] With(bool[] lines, bool[] colour, int w, int h, int step)
    {
        var (cw, ch) = ((w + step - 1) / step, (h + step - 1) / step);

        // Only the colour's own box is cut: colour over a page is mostly a few strokes.
        var (x0, y0, x1, y1) = BoxOf(colour, cw, ch);
        var longer = Math.Max(cw, ch);
        var finger = RegionParts.FingerShare * longer;
        if (x1 - x0 < finger || y1 - y0 < finger)
        {
            return lines;
        }

        // A free frame around the box, wider than the gaps that close: what reaches it is not enclosed.
        var gap = Math.Max(1, (int)MathF.Round(RegionParts.GapShare * longer));
        var pad = gap + 2;
        var (bw, bh) = (x1 - x0 + 1 + (2 * pad), y1 - y0 + 1 + (2 * pad));
        var local = new bool[bw * bh];
        for (var y = y0; y <= y1; y++)
        {
            Array.Copy(colour, (y * cw) + x0, local, ((y - y0 + pad) * bw) + pad, x1 - x0 + 1);
        }

        var (owner, count) = LineArtRegions.Cut(local, bw, bh, gap, (int)(finger * finger), RegionParts.MaxParts);
        if (count == 0)
        {
            return lines;
        }

        return WithRings(lines, w, h, step, (x0, y0, x1, y1), local, owner, bw, pad);
    }

    // The first and last column and row of the cells that hold colour; an empty box (x1 below x0) when none does.
    private static (int X0, int Y0, int X1, int Y1) BoxOf(bool[] colour, int cw, int ch)
    {
        var (x0, y0, x1, y1) = (cw, ch, -1, -1);
        for (var y = 0; y < ch; y++)
        {
            var row = y * cw;
            var first = Array.IndexOf(colour, true, row, cw);
            if (first >= 0)
            {
                var last = Array.LastIndexOf(colour, true, row + cw - 1, cw);
                (x0, y0, x1, y1) = (Math.Min(x0, first - row), Math.Min(y0, y), Math.Max(x1, last - row), y);
            }
        }

        return (x0, y0, x1, y1);
    }

    // The lines with the rings added: the enclosed areas took the colour around them as they grew under it, and that
    // colour is the rings. The cut (bw cells wide, box x0..x1, y0..y1 at pad cells in) is read back at the page's pixels.
    private static bool[] WithRings(bool[] lines, int w, int h, int step, (int X0, int Y0, int X1, int Y1) box, bool[] local, int[] owner, int bw, int pad)
    {
        var (x0, y0, x1, y1) = box;
        var walls = (bool[])lines.Clone();
        for (var y = y0 * step; y < Math.Min(h, (y1 + 1) * step); y++)
        {
            var row = (y / step - y0 + pad) * bw;
            for (var x = x0 * step; x < Math.Min(w, (x1 + 1) * step); x++)
            {
                var p = row + (x / step) - x0 + pad;
                walls[(y * w) + x] |= local[p] && owner[p] != 0;
            }
        }

        return walls;
    }
}
