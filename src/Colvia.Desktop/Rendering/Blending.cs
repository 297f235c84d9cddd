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

    /// <summary>
    /// "Over" for a coverage texture, which samples as (a, a, a, 1): drawn with the vertex colour (k, k, k, k) for
    /// the tint's alpha k, the colour becomes tint × a·k + destination × (1 − a·k). The tint's colour comes in as the
    /// blend factor, so there is one state per colour (a picture has one ink; the drawer keeps them). The destination's coverage is kept:
    /// what such a texture draws over is the opaque picture.
    /// </summary>
    public static BlendState Coverage(Microsoft.Xna.Framework.Color tint) => new()
    {
        Name = "Coverage",
        BlendFactor = new Microsoft.Xna.Framework.Color(tint.R, tint.G, tint.B, (byte)255),
        ColorSourceBlend = Blend.BlendFactor,
        ColorDestinationBlend = Blend.InverseSourceColor,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };
}
