using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The red-channel stamp: the brush texture's red is a mask that tints "BrushColor" in (weight = red × colour alpha).</summary>
internal sealed class RedMaskStampKernel() : StampKernel("StampRedMask")
{
    /// <inheritdoc />
    protected override bool UniformColour => true;

    /// <inheritdoc />
    public override (float Weight, float R, float G, float B) Texel(Color32 texel, Vector4 brushColor) =>
        (texel.R / 255f * brushColor.W, brushColor.X * 255f, brushColor.Y * 255f, brushColor.Z * 255f);
}
