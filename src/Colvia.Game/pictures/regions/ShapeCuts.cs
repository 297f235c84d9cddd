using System.Numerics;

namespace Colvia.Authoring.Pictures.Regions;

/// <summary>
/// Cuts a drawing's own shapes where its lines cross them: a child sees a shape that a line runs across as two areas,
/// so each area the lines leave of a shape's visible part becomes a part of its own, split along the line.
/// </summary>
internal static class ShapeCuts
{
    /// <summary>
    /// The shapes (each placed by its box's corner in page pixels, later ones on top) with every shape that the
    /// <paramref name="lines"/> (rows top-down) cut into areas larger than a finger replaced, in its place, by those areas.
    /// What a later shape covers counts as cut off too: a shape seen on both sides of another is two areas.
    /// </summary>
    public static List<(PictureRegion Part, int X0, int Y0)> Apply(IReadOnlyList<(PictureRegion Part, int X0, int Y0)> placed, bool[] lines, int w, int h)
    {
        var longer = Math.Max(w, h);

        // A large page's shapes are cut at half its resolution, as its lines are: the cut lies under a line anyway.
        var step = longer >= RegionParts.HalvedSide ? 2 : 1;
        var gap = Math.Max(2, (int)MathF.Round(RegionParts.GapShare * longer)) / step;
        var finger = RegionParts.FingerShare * longer / step;
        var minArea = (int)(finger * finger);
        var result = new List<(PictureRegion Part, int X0, int Y0)>(placed.Count);
        for (var i = 0; i < placed.Count; i++)
        {
            var (part, x0, y0) = placed[i];
            var (cw, ch) = ((part.Width + step - 1) / step, (part.Height + step - 1) / step);
            var walls = cw * ch >= 2 * minArea ? Walls(placed, i, lines, w, h, step, (int)(finger * step / 2)) : null;
            var (labels, count) = walls is null ? ([], 0) : LineArtRegions.Cut(walls, cw, ch, gap, minArea, RegionParts.MaxParts);
            if (count < 2)
            {
                result.Add(placed[i]);
                continue;
            }

            for (var id = 1; id <= count; id++)
            {
                result.Add((Piece(part, labels, cw, step, id), x0, y0));
            }
        }

        return result;
    }

    // Within shape i's box (rows top-down, each cell step pixels square): where the shape is not, where a line is, and where
    // a later shape covers it; null when no line lies deeper than `deep` pixels (half a finger) inside the shape: its own
    // outline alone cuts nothing, and a line that cuts off an area of a finger's size runs that deep somewhere.
    private static bool[]? Walls(IReadOnlyList<(PictureRegion Part, int X0, int Y0)> placed, int i, bool[] lines, int w, int h, int step, int deep)
    {
        var (part, x0, y0) = placed[i];
        var (pw, ph) = (part.Width, part.Height);
        var cw = (pw + step - 1) / step;
        var walls = new bool[cw * ((ph + step - 1) / step)];
        var crossed = false;
        for (var ry = 0; ry < ph; ry++)
        {
            var (y, row, cell) = (y0 + ry, (ph - 1 - ry) * pw, ry / step * cw);
            for (var rx = 0; rx < pw; rx++)
            {
                var x = x0 + rx;
                var inside = part.Alpha[row + rx] > 128;
                var line = inside && (x < 0 || y < 0 || x >= w || y >= h || lines[(y * w) + x]);
                walls[cell + (rx / step)] |= !inside || line;
                crossed = crossed || (line && Inside(rx - deep, ry) && Inside(rx + deep, ry) && Inside(rx, ry - deep) && Inside(rx, ry + deep));
            }
        }

        if (!crossed)
        {
            return null;
        }

        for (var j = i + 1; j < placed.Count; j++)
        {
            var (over, ox, oy) = placed[j];
            var (fromX, toX) = (Math.Max(x0, ox), Math.Min(x0 + pw, ox + over.Width));
            var (fromY, toY) = (Math.Max(y0, oy), Math.Min(y0 + ph, oy + over.Height));
            for (var y = fromY; y < toY; y++)
            {
                var (overRow, cell) = ((over.Height - 1 - (y - oy)) * over.Width, (y - y0) / step * cw);
                for (var x = fromX; x < toX; x++)
                {
                    walls[cell + ((x - x0) / step)] |= over.Alpha[overRow + (x - ox)] > 128;
                }
            }
        }

        return walls;

        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < pw && y < ph && part.Alpha[((ph - 1 - y) * pw) + x] > 128;
    }

    // One area of a cut shape: the shape's own soft coverage where the area is, in the shape's box, with its outline traced.
    private static PictureRegion Piece(PictureRegion part, int[] labels, int cw, int step, int id)
    {
        var (pw, ph) = (part.Width, part.Height);
        var alpha = new byte[pw * ph];
        var mask = new bool[pw * ph];
        for (var ry = 0; ry < ph; ry++)
        {
            var (row, cell) = ((ph - 1 - ry) * pw, ry / step * cw);
            for (var rx = 0; rx < pw; rx++)
            {
                if (labels[cell + (rx / step)] == id)
                {
                    alpha[row + rx] = part.Alpha[row + rx];
                    mask[(ry * pw) + rx] = part.Alpha[row + rx] > 128;
                }
            }
        }

        // The box's centre is the part's centre; one pixel is one layer pixel of the world.
        var contours = PixelContours.Trace(mask, pw, ph)
            .Select(l => PictureRasterizer.Simplify(l, PictureRasterizer.SimplifyPixels))
            .Where(l => l.Count >= 3)
            .Select(l => l.Select(p => new Vector2((p.X - (pw / 2f)) / PictureModel.PixelsPerUnit, -(p.Y - (ph / 2f)) / PictureModel.PixelsPerUnit)).ToArray())
            .ToArray();
        return new PictureRegion(part.Name + "-" + id, pw, ph, part.Center, alpha, contours);
    }
}
