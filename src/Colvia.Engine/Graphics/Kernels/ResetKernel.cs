/*
 * Turns each pixel of the tile's area white in place, keeping the alpha already held in the tile's
 * pixels; "Source" is not read here.
 */
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Every pixel back to the unpainted state: white with "Source"'s alpha.</summary>
public sealed class ResetKernel() : ComputeKernel("Reset")
{
    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        var area = tile.Area;
        var alpha = Vector256.Create(0xFF000000u);
        var white = Vector256.Create(0x00FFFFFFu);
        for (var y = area.Y; y < area.YMax; y++)
        {
            // Indexed from the tile's origin, not the area's; the slice is a view, so writes land
            // in the tile.
            var row = tile.Pixels.Slice(((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX), area.Width);
            var x = 0;
            for (; x + 8 <= row.Length; x += 8)
            {
                var slot = row.Slice(x, 8);
                ((Vector256.Create<uint>(slot) & alpha) | white).CopyTo(slot);
            }

            // Finishes the under-8 remainder: a width of 13 leaves pixels 8 to 12.
            for (; x < row.Length; x++)
            {
                row[x] = (row[x] & 0xFF000000u) | 0x00FFFFFFu;
            }
        }
    }
}
