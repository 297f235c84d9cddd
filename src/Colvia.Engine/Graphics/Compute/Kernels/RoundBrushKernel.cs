using System.Numerics;
using System.Runtime.Intrinsics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>
/// A round brush with a one-pixel anti-aliased edge: each kernel works out a coverage (0 to 1) per pixel,
/// then the colour is mixed over "Source" by coverage × colour alpha; the alpha always stays "Source"'s.
/// Per channel, in 0..255: out = round(clamp(s + (p − s) × coverage × alpha, 0, 255)). Pixels with no coverage
/// keep "Source" exactly; only tiles the brush reaches are computed.
/// </summary>
internal abstract class RoundBrushKernel : ComputeKernel
{
    /// <inheritdoc />
    internal override bool KeepsSourceAlpha => true;

    private Vector4? _mixColor;

    /// <summary>Names the kernel.</summary>
    protected RoundBrushKernel(string name)
        : base(name)
    {
    }

    /// <summary>Offsets of the pixel centres of an 8-pixel chunk from its first pixel.</summary>
    internal static Vector256<float> Centres => Vector256.Create(0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f);

    /// <summary>The stroke of the current dispatch, read once by <see cref="Reach"/> (which runs before any tile).</summary>
    private protected BrushStroke? CurrentStroke { get; private set; }

    /// <summary>The colour of the current dispatch.</summary>
    private protected BrushMix CurrentMix { get; private set; }

    /// <inheritdoc />
    public override PixelRect Reach(KernelArgs args)
    {
        CurrentStroke = Stroke(args);
        var color = BrushColor(args);
        if (!_mixColor.HasValue || !_mixColor.Value.Equals(color))
        {
            // Working out a mix tries every channel value; strokes keep one colour for many segments.
            CurrentMix = new BrushMix(color);
            _mixColor = color;
        }

        return CurrentStroke is { } s && s.Radius > -0.5f ? s.Bounds(MathF.Max(0f, s.Radius) + 0.5f) : default;
    }

    /// <inheritdoc />
    public override void RunTile(KernelArgs args, in KernelTile tile)
    {
        if (CurrentStroke is { } stroke)
        {
            Paint(args, stroke, tile, CurrentMix);
        }
    }

    /// <summary>The segment and radius in pixels, or null when nothing can be painted.</summary>
    protected virtual BrushStroke? Stroke(KernelArgs args) => BrushStroke.Read(args, "TextureWidth", "TextureHeight");

    /// <summary>The colour (r, g, b, a, each 0 to 1) mixed in.</summary>
    protected abstract Vector4 BrushColor(KernelArgs args);

    /// <summary>Writes every pixel of the tile's area: "Source" with the colour mixed in by the brush's coverage.</summary>
    private protected abstract void Paint(KernelArgs args, BrushStroke stroke, in KernelTile tile, in BrushMix mix);
}
