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
        var (labels, count, reached) = FloodAreas(lines, w, h);
        if (count == 0)
        {
            Array.Fill(labels, 0);
            return (labels, 1);
        }

        GiveEdgesToNearest(labels, reached, w, h);
        var merged = PhotoAreaJoins.Join(labels, count, r, g, b, w, h, minArea, wanted);
        for (var round = 0; round < SmoothRounds; round++)
        {
            merged.Labels = Rounded(merged.Labels, w, h);
        }

        return merged;
    }

    // Numbers each run of pixels between the lines (the lines stay -1); the queue holds every numbered pixel
    // in the order it was reached, the start of the growth that hands the lines out.
    private static (int[] Labels, int Count, Queue<int> Reached) FloodAreas(bool[] lines, int w, int h)
    {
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

        return (labels, count, queue);
    }

    // The edges themselves go to the nearest area, grown out breadth-first from every area at once.
    private static void GiveEdgesToNearest(int[] labels, Queue<int> queue, int w, int h)
    {
        Span<int> near = stackalloc int[4];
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

    private static void Neighbours(int p, int w, int h, Span<int> near)
    {
        var (x, y) = (p % w, p / w);
        (near[0], near[1], near[2], near[3]) = (x > 0 ? p - 1 : -1, x < w - 1 ? p + 1 : -1, y > 0 ? p - w : -1, y < h - 1 ? p + w : -1);
    }
}
