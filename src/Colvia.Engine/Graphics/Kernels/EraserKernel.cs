using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The eraser: the line's brush mixing in the unpainted state, white, with the same anti-aliased edge.</summary>
public sealed class EraserKernel() : RoundBrushKernel("Erase")
{
    /// <inheritdoc />
    protected override Vector4 BrushColor(KernelArgs args) => Vector4.One;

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
