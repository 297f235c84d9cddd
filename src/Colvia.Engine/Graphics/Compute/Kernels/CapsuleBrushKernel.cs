namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A round brush swept over the whole segment (distance to the segment, one-pixel anti-aliased edge): the
/// coverage is planned once per dispatch and painted tile by tile. Subclasses say only which colour it mixes in.
/// </summary>
internal abstract class CapsuleBrushKernel : RoundBrushKernel
{
    private readonly CapsuleCoverage _capsule = new();

    /// <summary>A capsule brush found by <paramref name="name"/> in its compute asset.</summary>
    protected CapsuleBrushKernel(string name)
        : base(name)
    {
    }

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
