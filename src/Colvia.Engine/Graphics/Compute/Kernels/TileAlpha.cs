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
        var start = ((area.Y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
        if (area.Width == KernelTile.Stride)
        {
            // Whole rows (a reset's tile): one run of pixels, with no row ends to stop at.
            FillRunKeepingAlpha(tile.Source.Slice(start, area.Height * KernelTile.Stride), tile.Pixels.Slice(start, area.Height * KernelTile.Stride), rgb);
            return;
        }

        for (var row = 0; row < area.Height; row++)
        {
            var offset = start + (row * KernelTile.Stride);
            FillRunKeepingAlpha(tile.Source.Slice(offset, area.Width), tile.Pixels.Slice(offset, area.Width), rgb);
        }
    }

    // The spans were sliced to one length, so each vector read and write stays within both.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillRunKeepingAlpha(ReadOnlySpan<uint> from, Span<uint> to, uint rgb)
    {
        ref var source = ref MemoryMarshal.GetReference(from);
        ref var target = ref MemoryMarshal.GetReference(to);
        var alpha = Vector256.Create(AlphaMask);
        var colour = Vector256.Create(rgb);
        var count = (nuint)Math.Min(from.Length, to.Length);
        var width = (nuint)Vector256<uint>.Count;
        nuint x = 0;
        for (; x + (4 * width) <= count; x += 4 * width)
        {
            var a = Vector256.LoadUnsafe(ref source, x);
            var b = Vector256.LoadUnsafe(ref source, x + width);
            var c = Vector256.LoadUnsafe(ref source, x + (2 * width));
            var d = Vector256.LoadUnsafe(ref source, x + (3 * width));
            ((a & alpha) | colour).StoreUnsafe(ref target, x);
            ((b & alpha) | colour).StoreUnsafe(ref target, x + width);
            ((c & alpha) | colour).StoreUnsafe(ref target, x + (2 * width));
            ((d & alpha) | colour).StoreUnsafe(ref target, x + (3 * width));
        }

        for (; x + width <= count; x += width)
        {
            ((Vector256.LoadUnsafe(ref source, x) & alpha) | colour).StoreUnsafe(ref target, x);
        }

        for (; x < count; x++)
        {
            Unsafe.Add(ref target, x) = (Unsafe.Add(ref source, x) & AlphaMask) | rgb;
        }
    }
}
