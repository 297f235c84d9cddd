using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>Draws any texture or render target over the element's rectangle (thumbnails, a camera's view).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown, or null for nothing (the colour alone is not drawn).</summary>
    public TextureBase? Texture { get; set; }

    /// <summary>The part of the texture shown, in normalised texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
