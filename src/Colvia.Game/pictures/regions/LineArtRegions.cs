using System.Runtime.CompilerServices;

namespace Colvia.Authoring.Pictures.Regions;

/// <summary>
/// Cuts a page into the regions its lines enclose: small gaps in the lines are closed, the connected areas
/// between the lines are the regions, the area connected to the page's edge is outside the drawing, regions
/// smaller than a finger join their neighbours, and each region then grows under the lines around it, so
/// paint reaches the lines everywhere.
/// </summary>
internal static class LineArtRegions
{
    /// <summary>
    /// Labels every pixel (rows top-down) with its region, 1 to the count, or 0 for outside. <paramref name="gapRadius"/>
    /// closes gaps up to twice its size; regions under <paramref name="minArea"/> pixels join their neighbours;
    /// when more than <paramref name="maxRegions"/> remain, the smallest join theirs too. What is still joined to the page's
    /// edge is cut once more with gaps up to twice <paramref name="wideGapRadius"/> closed.
    /// </summary>
    public static (int[] Labels, int Count) Cut(bool[] lines, int w, int h, int gapRadius, int minArea, int maxRegions, int wideGapRadius = 0)
    {
        var thick = Dilate(lines, w, h, gapRadius);
        var labels = new int[w * h];
        var areas = new List<int> { 0 };
        var touchesEdge = new List<bool> { true };
        Label(Invert(thick), labels, areas, touchesEdge, w, h);
        var bridges = wideGapRadius > gapRadius ? CutOutsideAgain(lines, labels, areas, touchesEdge, w, h, wideGapRadius) : null;
        var (owner, outside, count) = Kept(labels, areas, touchesEdge, minArea, maxRegions);

        // The outside reaches back over the bridges and over the band the gap closing added to the lines' outer side.
        if (bridges is not null)
        {
            GrowOutside(outside, lines, bridges, w, h, int.MaxValue);
        }

        GrowOutside(outside, lines, thick, w, h, gapRadius);
        GiveRestToNearest(owner, outside, w, h);
        return (owner, count);
    }

    // An outline open by a gap of a few line widths leaves its area joined to the outside: the outside is cut once
    // more with the lines closed that far (grown, then shrunk back), and what it then encloses becomes regions of
    // their own. The bridges the closing adds across gaps and narrow passages stay outside; they are returned.
    private static bool[] CutOutsideAgain(bool[] lines, int[] labels, List<int> areas, List<bool> touchesEdge, int w, int h, int wideGapRadius)
    {
        var closed = Invert(Dilate(Invert(Dilate(lines, w, h, wideGapRadius)), w, h, wideGapRadius));
        var within = new bool[w * h];
        var bridges = new bool[w * h];
        for (var p = 0; p < labels.Length; p++)
        {
            if (labels[p] != 0 && touchesEdge[labels[p]])
            {
                within[p] = !closed[p];
                bridges[p] = closed[p];
                labels[p] = closed[p] ? 0 : labels[p];
            }
        }

        Label(within, labels, areas, touchesEdge, w, h);
        return bridges;
    }

    // Which components stay regions: inside the drawing, big enough, and no more of them than allowed, numbered 1 up
    // in the order they were found; what reaches the page's edge is outside.
    private static (int[] Owner, bool[] Outside, int Count) Kept(int[] labels, List<int> areas, List<bool> touchesEdge, int minArea, int maxRegions)
    {
        var kept = Enumerable.Range(0, areas.Count).Where(i => !touchesEdge[i] && areas[i] >= minArea).OrderByDescending(i => areas[i]).Take(maxRegions).ToHashSet();
        var outside = new bool[labels.Length];
        var owner = new int[labels.Length];
        var renumber = new int[areas.Count];
        var count = 0;
        foreach (var i in kept.Order())
        {
            renumber[i] = ++count;
        }

        for (var p = 0; p < labels.Length; p++)
        {
            var l = labels[p];
            if (l != 0 && touchesEdge[l])
            {
                outside[p] = true;
            }
            else if (l != 0 && renumber[l] != 0)
            {
                owner[p] = renumber[l];
            }
        }

        return (owner, outside, count);
    }

    // Every pixel that is neither a region nor outside (lines, closed gaps, tiny areas) goes to the nearest region: a
    // search outwards from the regions' rims, each pixel queued once.
    private static void GiveRestToNearest(int[] owner, bool[] outside, int w, int h)
    {
        var queue = new int[w * h];
        var tail = RegionRims(owner, outside, queue, w, h);
        for (var head = 0; head < tail; head++)
        {
            var p = queue[head];
            var id = owner[p];
            var (x, y) = (p % w, p / w);
            if (x > 0)
            {
                Claim(p - 1, id);
            }

            if (x < w - 1)
            {
                Claim(p + 1, id);
            }

            if (y > 0)
            {
                Claim(p - w, id);
            }

            if (y < h - 1)
            {
                Claim(p + w, id);
            }
        }

        void Claim(int q, int id)
        {
            if (Unclaimed(owner, outside, q))
            {
                owner[q] = id;
                queue[tail++] = q;
            }
        }
    }

    // The regions' pixels with an unclaimed neighbour, written to queue; gives their count.
    private static int RegionRims(int[] owner, bool[] outside, int[] queue, int w, int h)
    {
        var tail = 0;
        for (var p = 0; p < owner.Length; p++)
        {
            if (owner[p] != 0)
            {
                var (x, y) = (p % w, p / w);
                if ((x > 0 && Unclaimed(owner, outside, p - 1)) || (x < w - 1 && Unclaimed(owner, outside, p + 1))
                    || (y > 0 && Unclaimed(owner, outside, p - w)) || (y < h - 1 && Unclaimed(owner, outside, p + w)))
                {
                    queue[tail++] = p;
                }
            }
        }

        return tail;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Unclaimed(int[] owner, bool[] outside, int q) => owner[q] == 0 && !outside[q];

    // Gives each 4-connected area of free pixels its own label (after those in use), its size and whether it reaches the
    // page's edge: each pixel takes the label of its left or upper neighbour, labels that meet are joined, then resolved.
    private static void Label(bool[] free, int[] labels, List<int> areas, List<bool> touchesEdge, int w, int h)
    {
        var parent = ProvisionalLabels(free, labels, w, h);
        var final = new int[parent.Count];
        for (var i = 0; i < parent.Count; i++)
        {
            var root = Root(parent, i);
            if (root == i)
            {
                final[i] = areas.Count;
                areas.Add(0);
                touchesEdge.Add(false);
            }
            else
            {
                final[i] = final[root];
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                if (free[p])
                {
                    var id = final[labels[p]];
                    labels[p] = id;
                    areas[id]++;
                    touchesEdge[id] = touchesEdge[id] || x == 0 || y == 0 || x == w - 1 || y == h - 1;
                }
            }
        }
    }

    // The first pass: each free pixel gets a provisional label, and the returned parents say which labels met.
    private static List<int> ProvisionalLabels(bool[] free, int[] labels, int w, int h)
    {
        var parent = new List<int>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = (y * w) + x;
                if (!free[p])
                {
                    continue;
                }

                var left = x > 0 && free[p - 1] ? labels[p - 1] : -1;
                var up = y > 0 && free[p - w] ? labels[p - w] : -1;
                if (left < 0 && up < 0)
                {
                    labels[p] = parent.Count;
                    parent.Add(parent.Count);
                }
                else if (left < 0 || up < 0 || left == up)
                {
                    labels[p] = Math.Max(left, up);
                }
                else
                {
                    var (a, b) = (Root(parent, left), Root(parent, up));
                    parent[Math.Max(a, b)] = Math.Min(a, b);
                    labels[p] = Math.Min(a, b);
                }
            }
        }

        return parent;
    }

    private static int Root(List<int> parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    /// <summary>Each pixel set when any pixel within <paramref name="radius"/> (a square) is set.</summary>
    public static bool[] Dilate(bool[] mask, int w, int h, int radius)
    {
        if (radius <= 0)
        {
            return (bool[])mask.Clone();
        }

        var across = new bool[mask.Length];
        for (var y = 0; y < h; y++)
        {
            Run(mask, across, y * w, 1, w, radius);
        }

        // Down the columns, all of them at once a row at a time: a count per column of the set pixels in the rows around.
        var result = new bool[mask.Length];
        var counts = new int[w];
        for (var y = 0; y < Math.Min(radius, h); y++)
        {
            AddRow(across, counts, y * w, 1);
        }

        for (var y = 0; y < h; y++)
        {
            if (y + radius < h)
            {
                AddRow(across, counts, (y + radius) * w, 1);
            }

            if (y - radius - 1 >= 0)
            {
                AddRow(across, counts, (y - radius - 1) * w, -1);
            }

            var row = y * w;
            for (var x = 0; x < w; x++)
            {
                result[row + x] = counts[x] > 0;
            }
        }

        return result;
    }

    /// <summary>The lines' typical width in pixels: a line's area over half its boundary.</summary>
    public static float LineWidth(bool[] lines, int w, int h)
    {
        long area = 0, boundary = 0;
        for (var y = 1; y < h - 1; y++)
        {
            for (var x = 1; x < w - 1; x++)
            {
                var p = (y * w) + x;
                if (lines[p])
                {
                    area++;
                    boundary += !lines[p - 1] || !lines[p + 1] || !lines[p - w] || !lines[p + w] ? 1 : 0;
                }
            }
        }

        return boundary == 0 ? 0 : 2f * area / boundary;
    }

    private static void AddRow(bool[] source, int[] counts, int start, int sign)
    {
        for (var x = 0; x < counts.Length; x++)
        {
            counts[x] += source[start + x] ? sign : 0;
        }
    }

    // A running count of set pixels in the window around each pixel of one row or column.
    private static void Run(bool[] source, bool[] target, int start, int stride, int length, int radius)
    {
        var inWindow = 0;
        for (var i = 0; i < Math.Min(radius, length); i++)
        {
            inWindow += source[start + (i * stride)] ? 1 : 0;
        }

        for (var i = 0; i < length; i++)
        {
            var enter = i + radius;
            if (enter < length && source[start + (enter * stride)])
            {
                inWindow++;
            }

            var leave = i - radius - 1;
            if (leave >= 0 && source[start + (leave * stride)])
            {
                inWindow--;
            }

            target[start + (i * stride)] = inWindow > 0;
        }
    }

    private static bool[] Invert(bool[] mask)
    {
        var result = new bool[mask.Length];
        for (var p = 0; p < mask.Length; p++)
        {
            result[p] = !mask[p];
        }

        return result;
    }

    // The outside grows up to steps pixels into what into allows, never over a line: a search from the outside's rim.
    private static void GrowOutside(bool[] outside, bool[] lines, bool[] into, int w, int h, int steps)
    {
        var frontier = new int[outside.Length];
        var count = OutsideRim(outside, lines, into, frontier, w, h);
        var next = new int[outside.Length];
        for (var step = 0; step < steps && count > 0; step++)
        {
            var reached = 0;
            for (var i = 0; i < count; i++)
            {
                var p = frontier[i];
                var (x, y) = (p % w, p / w);
                if (x > 0)
                {
                    Reach(p - 1);
                }

                if (x < w - 1)
                {
                    Reach(p + 1);
                }

                if (y > 0)
                {
                    Reach(p - w);
                }

                if (y < h - 1)
                {
                    Reach(p + w);
                }
            }

            (frontier, next, count) = (next, frontier, reached);

            void Reach(int q)
            {
                if (CanGrow(outside, lines, into, q))
                {
                    outside[q] = true;
                    next[reached++] = q;
                }
            }
        }
    }

    // The outside's pixels with a neighbour it can grow into, written to frontier; gives their count.
    private static int OutsideRim(bool[] outside, bool[] lines, bool[] into, int[] frontier, int w, int h)
    {
        var count = 0;
        for (var p = 0; p < outside.Length; p++)
        {
            if (outside[p])
            {
                var (x, y) = (p % w, p / w);
                if ((x > 0 && CanGrow(outside, lines, into, p - 1)) || (x < w - 1 && CanGrow(outside, lines, into, p + 1))
                    || (y > 0 && CanGrow(outside, lines, into, p - w)) || (y < h - 1 && CanGrow(outside, lines, into, p + w)))
                {
                    frontier[count++] = p;
                }
            }
        }

        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanGrow(bool[] outside, bool[] lines, bool[] into, int q) => !outside[q] && into[q] && !lines[q];
}
