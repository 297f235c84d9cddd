using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The game's line: "PaintColor" over the segment from ("DragLine".x, .y) to (.z, .w) with round ends,
/// "BrushScale" the radius in paintable bounds units. A dot paints one disc.
/// </summary>
internal sealed class LineKernel() : CapsuleBrushKernel("PaintLine")
{
    /// <inheritdoc />
    protected override Vector4 BrushColor(KernelArgs args) => args.GetVector("PaintColor");
}
