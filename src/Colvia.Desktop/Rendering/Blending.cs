using Microsoft.Xna.Framework.Graphics;

namespace Colvia.Desktop.Rendering;

/// <summary>Blend states for the engine's straight-alpha pixels.</summary>
internal static class Blending
{
    /// <summary>Straight alpha "over": colour by source alpha, and coverage adds up (a target keeps an opaque background opaque).</summary>
    public static BlendState StraightOver { get; } = new()
    {
        Name = "StraightOver",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };
}
