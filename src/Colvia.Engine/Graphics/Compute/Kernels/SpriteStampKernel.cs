using System.Numerics;

namespace Colvia.Engine.Graphics.Kernels;

/// <summary>The sprite stamp: the brush texture's colours times "BrushColor", weighted by its alpha times the colour's alpha.</summary>
internal sealed class SpriteStampKernel() : StampKernel("StampSprite")
{
    /// <inheritdoc />
    public override (float Weight, float R, float G, float B) Texel(Color32 texel, Vector4 brushColor) =>
        (texel.A / 255f * brushColor.W, texel.R * brushColor.X, texel.G * brushColor.Y, texel.B * brushColor.Z);
}
