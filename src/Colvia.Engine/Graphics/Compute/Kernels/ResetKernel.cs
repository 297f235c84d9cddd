namespace Colvia.Engine.Graphics.Kernels;

/// <summary>Every pixel back to the unpainted state: white with "Source"'s alpha.</summary>
internal sealed class ResetKernel() : ComputeKernel("Reset")
{
    /// <inheritdoc />
    internal override bool UniformTileFromSourceAlone => true;

    /// <inheritdoc />
    internal override bool KeepsSourceAlpha => true;

    /// <inheritdoc />
    internal override bool UniformTileFromAlpha => true;

    /// <inheritdoc />
    public override uint? UniformTile(KernelArgs args, PixelRect area, ReadOnlySpan<uint> source) =>
        TileAlpha.Uniform(source, area.Width, area.Height) is { } alpha ? UniformTileOfAlpha(args, area, alpha) : null;

    /// <inheritdoc />
    internal override uint? UniformTileOfAlpha(KernelArgs args, PixelRect area, uint alphaBits) => alphaBits | 0x00FFFFFFu;

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile) => TileAlpha.FillKeepingAlpha(tile, 0x00FFFFFFu);
}
