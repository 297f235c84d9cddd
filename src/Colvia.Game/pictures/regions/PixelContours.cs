using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Colvia.Authoring.Pictures.Regions;

/// <summary>The outline of a pixel mask as closed polygons along the pixel edges: outer edges and the edges of holes.</summary>
internal static class PixelContours
{
    // Directions along pixel edges (y down): right, down, left, up.
    private static readonly (int Dx, int Dy)[] _steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    /// <summary>Every boundary loop of the set pixels of a mask (rows top-down), as corner points in pixel units; inside pixels lie to the right of travel.</summary>
    public static List<List<SKPoint>> Trace(bool[] mask, int w, int h)
    {
        var vw = w + 1;
        var slots = EdgeSlots(mask, w, h);
        var loops = new List<List<SKPoint>>();
        for (var v = 0; v < slots.Length / 2; v++)
        {
            while (slots[2 * v] != 0)
            {
                loops.Add(Follow(slots, vw, v));
            }
        }

        return loops;
    }

    // The boundary edges, kept at the corner each leaves from: two slots a corner, each 0 or a direction plus one.
    // A corner has at most two edges leaving it (two at a corner where pixels touch diagonally).
    private static int[] EdgeSlots(bool[] mask, int w, int h)
    {
        var vw = w + 1;
        var slots = new int[vw * (h + 1) * 2];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (!mask[(y * w) + x])
                {
                    continue;
                }

                if (y == 0 || !mask[((y - 1) * w) + x])
                {
                    Add(slots, (y * vw) + x, 0);
                }

                if (x == w - 1 || !mask[(y * w) + x + 1])
                {
                    Add(slots, (y * vw) + x + 1, 1);
                }

                if (y == h - 1 || !mask[((y + 1) * w) + x])
                {
                    Add(slots, ((y + 1) * vw) + x + 1, 2);
                }

                if (x == 0 || !mask[(y * w) + x - 1])
                {
                    Add(slots, ((y + 1) * vw) + x, 3);
                }
            }
        }

        return slots;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(int[] slots, int vertex, int direction) => slots[(2 * vertex) + (slots[2 * vertex] == 0 ? 0 : 1)] = direction + 1;

    // One loop from its start corner, taking each edge as it goes; a point where it turns.
    private static List<SKPoint> Follow(int[] slots, int vw, int start)
    {
        var points = new List<SKPoint>();
        var vertex = start;
        var previous = -1;
        while (previous < 0 || vertex != start)
        {
            var direction = Take(slots, vertex, previous);
            if (direction < 0)
            {
                return points;
            }

            if (direction != previous)
            {
                points.Add(new SKPoint(vertex % vw, vertex / vw));
            }

            vertex += _steps[direction].Dx + (_steps[direction].Dy * vw);
            previous = direction;
        }

        return points;
    }

    // Where two edges leave a corner, turn right: the loop keeps to its own pixel and diagonal neighbours stay apart.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Take(int[] slots, int vertex, int previous)
    {
        var first = slots[2 * vertex] - 1;
        var second = slots[(2 * vertex) + 1] - 1;
        if (first < 0)
        {
            return -1;
        }

        var useSecond = second >= 0 && previous >= 0 && second == (previous + 1) % 4;
        if (!useSecond)
        {
            slots[2 * vertex] = slots[(2 * vertex) + 1];
        }

        slots[(2 * vertex) + 1] = 0;
        return useSecond ? second : first;
    }
}
