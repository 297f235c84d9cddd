using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Looks at a tile's alpha alone: most tiles of a part are wholly opaque or wholly transparent.</summary>
internal static class TileAlpha
{
    private const uint AlphaMask = 0xFF000000u;

    /// <summary>The alpha bits (already in place) every pixel of a w x h block of a tile shares, or null when they differ.</summary>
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
}
