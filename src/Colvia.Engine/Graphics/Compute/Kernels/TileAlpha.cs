using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// Looks at a tile's alpha alone: most tiles of a part are wholly opaque or wholly transparent. Reset and fill run
/// once in a while, so these loops are compiled optimised from their first call: the quick first compilation runs
/// their vectors some five times slower (a reset of a 512² part painted all over took 370 µs instead of 80).
/// </summary>
internal static class TileAlpha
{
    private const uint AlphaMask = 0xFF000000u;

    /// <summary>The alpha bits (already in place) every pixel of a w x h block of a tile shares, or null when they differ.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint? Uniform(ReadOnlySpan<uint> tile, int width, int height)
    {
        var alpha = tile[0] & AlphaMask;
        var mask = Vector256.Create(AlphaMask);
        var wanted = Vector256.Create(alpha);
        for (var y = 0; y < height; y++)
        {
            var row = tile.Slice(y * KernelTile.Stride, width);
            var x = 0;
            for (; x + Vector256<uint>.Count <= row.Length; x += Vector256<uint>.Count)
            {
                if ((Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(row), (nuint)x) & mask) != wanted)
                {
                    return null;
                }
            }

            for (; x < row.Length; x++)
            {
                if ((row[x] & AlphaMask) != alpha)
                {
                    return null;
                }
            }
        }

        return alpha;
    }

    /// <summary>Writes one colour over a tile's area, keeping each pixel's alpha from the source.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillKeepingAlpha(in KernelTile tile, uint rgb)
    {
        var area = tile.Area;
        var alpha = Vector256.Create(AlphaMask);
        var colour = Vector256.Create(rgb);
        for (var y = area.Y; y < area.YMax; y++)
        {
            var start = ((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
            var from = tile.Source.Slice(start, area.Width);
            var to = tile.Pixels.Slice(start, area.Width);
            var x = 0;
            for (; x + 8 <= from.Length; x += 8)
            {
                ((Vector256.Create(from.Slice(x, 8)) & alpha) | colour).CopyTo(to.Slice(x, 8));
            }

            for (; x < from.Length; x++)
            {
                to[x] = (from[x] & AlphaMask) | rgb;
            }
        }
    }
}
