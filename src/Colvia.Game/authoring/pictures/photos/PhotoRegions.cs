/*
 * Cut labels the pixels in two passes: a flood fill numbers each connected patch of non-edge
 * pixels, then a breadth-first spread hands the edge pixels to those patches. Merge treats the
 * patches as a graph, with pixel counts, colour sums and shared border lengths, and keeps joining
 * the smallest area to its cheapest neighbour until both limits hold. Joined areas point to the
 * one that took them in, so pixels are relabelled once, at the end.
 */
using Colvia.Authoring.Pictures.Regions;

namespace Colvia.Authoring.Pictures.Photos;

/// <summary>
/// Cuts a photo into the areas its edges enclose, then joins areas until each is at least a fingertip and
/// there are no more than wanted: the smallest area joins the neighbour closest to it in colour.
/// </summary>
internal static class PhotoRegions
{
    /// <summary>Every pixel's area, 0 to the count minus one (rows top-down), and the count.</summary>
    public static (int[] Labels, int Count) Cut(bool[] edges, float[] r, float[] g, float[] b, int w, int h, int minArea, int wanted)
    {
        // Gaps of a pixel or two close before the areas are found.
        var lines = LineArtRegions.Dilate(edges, w, h, 1);
        var labels = new int[w * h];
        Array.Fill(labels, -1);
        var count = 0;
        var stack = new Stack<int>();
        var queue = new Queue<int>();
        Span<int> near = stackalloc int[4];
        for (var start = 0; start < labels.Length; start++)
        {
            if (lines[start] || labels[start] >= 0)
            {
                continue;
            }

            // Labelled when pushed, not when popped, so no pixel enters the stack twice.
            labels[start] = count;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                // Each filled pixel also becomes a starting point for the later spread over the
                // edges.
                queue.Enqueue(p);
                Neighbours(p, w, h, near);
                foreach (var q in near)
                {
                    if (q >= 0 && !lines[q] && labels[q] < 0)
                    {
                        labels[q] = count;
                        stack.Push(q);
                    }
                }
            }

            count++;
        }

        // With no free pixel there is nothing to spread from, so the whole photo becomes one area;
        // Merge could not index labels of -1.
        if (count == 0)
        {
            Array.Fill(labels, 0);
            return (labels, 1);
        }

        // The edges themselves go to the nearest area.
        while (queue.Count > 0)
        {
            // First in, first out makes all areas grow one step at a time, in steps left, right,
            // up and down.
            var p = queue.Dequeue();
            Neighbours(p, w, h, near);
                foreach (var q in near)
            {
                if (q >= 0 && labels[q] < 0)
                {
                    labels[q] = labels[p];
                    queue.Enqueue(q);
                }
            }
        }

        return Merge(labels, count, r, g, b, w, h, minArea, wanted);
    }

    /// <summary>
    /// Expects every label to lie between 0 and count minus one, each used at least once.
    /// </summary>
    private static (int[] Labels, int Count) Merge(int[] labels, int count, float[] r, float[] g, float[] b, int w, int h, int minArea, int wanted)
    {
        var area = new int[count];
        // Holds sums, not averages, so joining two areas is plain addition; Distance divides by
        // the area.
        var colour = new (double R, double G, double B)[count];
        // For each area, its neighbours and the number of pixel pairs along their shared border,
        // kept the same in both directions.
        var touching = new Dictionary<int, int>[count];
        for (var i = 0; i < count; i++)
        {
            touching[i] = [];
        }

        for (var p = 0; p < labels.Length; p++)
        {
            var l = labels[p];
            area[l]++;
            colour[l] = (colour[l].R + r[p], colour[l].G + g[p], colour[l].B + b[p]);
            var (x, y) = (p % w, p / w);
            // Looking only right and down counts each touching pair of pixels once.
            if (x < w - 1 && labels[p + 1] != l)
            {
                Touch(l, labels[p + 1]);
            }

            if (y < h - 1 && labels[p + w] != l)
            {
                Touch(l, labels[p + w]);
            }
        }

        // An area that points to itself still stands; a joined one points to the area that took it
        // in.
        var into = Enumerable.Range(0, count).ToArray();
        var smallest = new PriorityQueue<int, int>();
        for (var i = 0; i < count; i++)
        {
            smallest.Enqueue(i, area[i]);
        }

        var left = count;
        while (left > 1 && smallest.TryDequeue(out var a, out var queuedArea))
        {
            // The queue cannot update entries, so a grown area is queued again and its old entry
            // is recognised here by the outdated size.
            if (into[a] != a || queuedArea != area[a])
            {
                continue;
            }

            // The smallest area is large enough, so all are; joining still goes on while more
            // areas are left than wanted.
            if (area[a] >= minArea && left <= wanted)
            {
                break;
            }

            var best = -1;
            var bestCost = double.MaxValue;
            foreach (var (n, border) in touching[a])
            {
                // A long border makes a neighbour cheaper: distance 11 over border 4 costs 5.5,
                // while 21 over border 49 costs 3 and wins.
                var cost = Distance(a, n) / Math.Sqrt(border);
                if (cost < bestCost)
                {
                    (best, bestCost) = (n, cost);
                }
            }

            if (best < 0)
            {
                continue;
            }

            Join(a, best);
            left--;
            smallest.Enqueue(best, area[best]);
        }

        // Each area's final number, 0 up.
        var number = new int[count];
        // Numbers are given in order of first appearance, row by row, which leaves no gaps after
        // the joins.
        Array.Fill(number, -1);
        var kept = 0;
        for (var p = 0; p < labels.Length; p++)
        {
            var root = Root(labels[p]);
            if (number[root] < 0)
            {
                number[root] = kept++;
            }

            labels[p] = number[root];
        }

        return (labels, kept);

        void Touch(int a, int c)
        {
            touching[a][c] = touching[a].GetValueOrDefault(c) + 1;
            touching[c][a] = touching[c].GetValueOrDefault(a) + 1;
        }

        double Distance(int a, int c)
        {
            var (ca, cc) = (colour[a], colour[c]);
            var (dr, dg, db) = ((ca.R / area[a]) - (cc.R / area[c]), (ca.G / area[a]) - (cc.G / area[c]), (ca.B / area[a]) - (cc.B / area[c]));
            // The added 1 keeps the border length decisive between neighbours of identical colour,
            // whose cost would otherwise be 0.
            return Math.Sqrt((dr * dr) + (dg * dg) + (db * db)) + 1;
        }

        // Both must still stand. Neighbours of a are redirected to into2 with borders added, 5 and
        // 3 becoming 8, so touching never names a joined area.
        void Join(int a, int into2)
        {
            into[a] = into2;
            area[into2] += area[a];
            colour[into2] = (colour[into2].R + colour[a].R, colour[into2].G + colour[a].G, colour[into2].B + colour[a].B);
            touching[into2].Remove(a);
            foreach (var (n, border) in touching[a])
            {
                if (n == into2)
                {
                    continue;
                }

                touching[n].Remove(a);
                touching[n][into2] = touching[n].GetValueOrDefault(into2) + border;
                touching[into2][n] = touching[into2].GetValueOrDefault(n) + border;
            }

            touching[a].Clear();
        }

        int Root(int l)
        {
            while (into[l] != l)
            {
                // Shortens the chain while walking it: with 3 to 2 to 1 to 0, area 3 is pointed at
                // 1 before the walk moves there.
                l = into[l] = into[into[l]];
            }

            return l;
        }
    }

    /// <summary>
    /// Fills near with left, right, up and down, -1 where the picture ends: pixel 4 at width 4 and
    /// height 3 gives -1, 5, 0, 8.
    /// </summary>
    private static void Neighbours(int p, int w, int h, Span<int> near)
    {
        var (x, y) = (p % w, p / w);
        (near[0], near[1], near[2], near[3]) = (x > 0 ? p - 1 : -1, x < w - 1 ? p + 1 : -1, y > 0 ? p - w : -1, y < h - 1 ? p + w : -1);
    }
}
