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

            labels[start] = count;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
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

        if (count == 0)
        {
            Array.Fill(labels, 0);
            return (labels, 1);
        }

        // The edges themselves go to the nearest area.
        while (queue.Count > 0)
        {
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

        var merged = Merge(labels, count, r, g, b, w, h, minArea, wanted);
        for (var round = 0; round < SmoothRounds; round++)
        {
            merged.Labels = Rounded(merged.Labels, w, h);
        }

        return merged;
    }

    // Rounds of the majority filter that smooth the stairs out of the areas' borders.
    private const int SmoothRounds = 2;

    // Each pixel takes the area most of its 3 x 3 neighbourhood belongs to, when that is a clear majority.
    private static int[] Rounded(int[] labels, int w, int h)
    {
        var result = (int[])labels.Clone();
        Parallel.For(1, h - 1, y =>
        {
            Span<int> seen = stackalloc int[9];
            for (var x = 1; x < w - 1; x++)
            {
                var p = (y * w) + x;
                var n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        seen[n++] = labels[p + (dy * w) + dx];
                    }
                }

                for (var i = 0; i < 9; i++)
                {
                    var votes = 0;
                    for (var j = 0; j < 9; j++)
                    {
                        votes += seen[j] == seen[i] ? 1 : 0;
                    }

                    if (votes >= 6)
                    {
                        result[p] = seen[i];
                        break;
                    }
                }
            }
        });
        return result;
    }

    private static (int[] Labels, int Count) Merge(int[] labels, int count, float[] r, float[] g, float[] b, int w, int h, int minArea, int wanted)
    {
        var area = new int[count];
        var colour = new (double R, double G, double B)[count];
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
            if (x < w - 1 && labels[p + 1] != l)
            {
                Touch(l, labels[p + 1]);
            }

            if (y < h - 1 && labels[p + w] != l)
            {
                Touch(l, labels[p + w]);
            }
        }

        var into = Enumerable.Range(0, count).ToArray();
        var left = count;

        // Crumbs of texture go first, so that they do not stand between the areas that matter.
        JoinSmall(minArea / 8);

        // While there are more than wanted, the two neighbours whose joining changes the picture least
        // (their colours' difference weighed by their sizes) become one: large distinct areas stay apart.
        var version = new int[count];
        var pairs = new PriorityQueue<(int A, int B, int VersionA, int VersionB), double>();
        for (var i = 0; i < count; i++)
        {
            if (into[i] == i)
            {
                Offer(i);
            }
        }

        while (left > wanted && pairs.TryDequeue(out var pair, out _))
        {
            if (into[pair.A] != pair.A || into[pair.B] != pair.B || version[pair.A] != pair.VersionA || version[pair.B] != pair.VersionB)
            {
                continue;
            }

            var (keep, gone) = area[pair.A] >= area[pair.B] ? (pair.A, pair.B) : (pair.B, pair.A);
            Join(gone, keep);
            left--;
            version[keep]++;
            Offer(keep);
        }

        // Last, every area still smaller than a fingertip joins the neighbour most like it.
        JoinSmall(minArea);

        // Each area's final number, 0 up.
        var number = new int[count];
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

        void JoinSmall(int limit)
        {
            var smallest = new PriorityQueue<int, int>();
            for (var i = 0; i < count; i++)
            {
                if (into[i] == i)
                {
                    smallest.Enqueue(i, area[i]);
                }
            }

            while (left > 1 && smallest.TryDequeue(out var a, out var queuedArea))
            {
                if (into[a] != a || queuedArea != area[a])
                {
                    continue;
                }

                if (area[a] >= limit)
                {
                    break;
                }

                var best = -1;
                var bestCost = double.MaxValue;
                foreach (var (n, border) in touching[a])
                {
                    var cost = Distance(a, n) / Math.Sqrt(border);
                    if (cost < bestCost)
                    {
                        (best, bestCost) = (n, cost);
                    }
                }

                if (best >= 0)
                {
                    Join(a, best);
                    left--;
                    smallest.Enqueue(best, area[best]);
                }
            }
        }

        void Offer(int a)
        {
            foreach (var n in touching[a].Keys)
            {
                // An area under a fingertip is cheap to join, so that the count is reached with areas a child can fill.
                var d = Distance(a, n) - 1;
                var small = Math.Min(1, (double)Math.Min(area[a], area[n]) / minArea);
                pairs.Enqueue((a, n, version[a], version[n]), (double)area[a] * area[n] / (area[a] + area[n]) * d * d * small * small);
            }
        }

        void Touch(int a, int c)
        {
            touching[a][c] = touching[a].GetValueOrDefault(c) + 1;
            touching[c][a] = touching[c].GetValueOrDefault(a) + 1;
        }

        double Distance(int a, int c)
        {
            var (ca, cc) = (colour[a], colour[c]);
            var (dr, dg, db) = ((ca.R / area[a]) - (cc.R / area[c]), (ca.G / area[a]) - (cc.G / area[c]), (ca.B / area[a]) - (cc.B / area[c]));
            return Math.Sqrt((dr * dr) + (dg * dg) + (db * db)) + 1;
        }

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
                l = into[l] = into[into[l]];
            }

            return l;
        }
    }

    private static void Neighbours(int p, int w, int h, Span<int> near)
    {
        var (x, y) = (p % w, p / w);
        (near[0], near[1], near[2], near[3]) = (x > 0 ? p - 1 : -1, x < w - 1 ? p + 1 : -1, y > 0 ? p - w : -1, y < h - 1 ? p + w : -1);
    }
}
