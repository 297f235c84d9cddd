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
    public override void RunTile(KernelArgs args, in KernelTile tile) => TileAlpha.FillKeepingAlpha(tile, 0x00FFFFFFu);
}
