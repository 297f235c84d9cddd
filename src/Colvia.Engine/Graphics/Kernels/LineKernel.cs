using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// The game's line: "PaintColor" over the segment from ("DragLine".x, .y) to (.z, .w) with round ends,
/// "BrushScale" the radius in paintable bounds units. A dot paints one disc.
/// </summary>
public sealed class LineKernel() : RoundBrushKernel("PaintLine")
{
    /// <inheritdoc />
    protected override Vector4 BrushColor(KernelArgs args) => args.GetVector("PaintColor");

    private readonly CapsuleCoverage _capsule = new();

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        var reach = base.Reach(args);
        if (CurrentStroke is { } s)
        {
            _capsule.Plan(s, reach.Intersect(args.Domain));
        }

        return reach;
    }

    private protected override void Paint(KernelArgs args, BrushStroke stroke, in KernelTile tile, in BrushMix mix) =>
        _capsule.Paint(tile, mix);
}
