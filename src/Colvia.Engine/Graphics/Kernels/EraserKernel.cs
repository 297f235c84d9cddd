using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The eraser: the line's brush mixing in the unpainted state, white, with the same anti-aliased edge.</summary>
public sealed class EraserKernel() : RoundBrushKernel("Erase")
{
    /// <inheritdoc />
    protected override Vector4 BrushColor(KernelArgs args) => Vector4.One;

    /// <inheritdoc />
    protected override void Cover(KernelArgs args, BrushStroke stroke, in KernelTile tile, Span<float> coverage) =>
        CapsuleCoverage.Cover(stroke, tile, coverage);
}
