using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The eraser: the line's brush mixing in the unpainted state, white, with the same anti-aliased edge.</summary>
internal sealed class EraserKernel() : CapsuleBrushKernel("Erase")
{
    /// <inheritdoc />
    protected override Vector4 BrushColor(KernelArgs args) => Vector4.One;
}
