using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Every pixel back to the unpainted state: white with "Source"'s alpha.</summary>
internal sealed class ResetKernel() : ComputeKernel("Reset")
{
    /// <inheritdoc />
    internal override bool UniformTileFromSourceAlone => true;

    /// <inheritdoc />
    public override uint? UniformTile(KernelArgs args, PixelRect area, ReadOnlySpan<uint> source) =>
        TileAlpha.Uniform(source, area.Width, area.Height) is { } alpha ? alpha | 0x00FFFFFFu : null;

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        var area = tile.Area;
        var alpha = Vector256.Create(0xFF000000u);
        var white = Vector256.Create(0x00FFFFFFu);
        for (var y = area.Y; y < area.YMax; y++)
        {
            var start = ((y - tile.OriginY) * KernelTile.Stride) + (area.X - tile.OriginX);
            var from = tile.Source.Slice(start, area.Width);
            var to = tile.Pixels.Slice(start, area.Width);
            var x = 0;
            for (; x + 8 <= from.Length; x += 8)
            {
                ((Vector256.Create(from.Slice(x, 8)) & alpha) | white).CopyTo(to.Slice(x, 8));
            }

            for (; x < from.Length; x++)
            {
                to[x] = (from[x] & 0xFF000000u) | 0x00FFFFFFu;
            }
        }
    }
}
