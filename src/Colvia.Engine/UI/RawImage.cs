using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>Draws any texture or render target over the element's rectangle (thumbnails, a camera's view).</summary>
public sealed class RawImage : Graphic
{
    private Rect _uvRect = new(0, 0, 1, 1);

    private TextureBase? _texture;

    /// <summary>The texture shown, or null for nothing (the colour alone is not drawn).</summary>
    public TextureBase? Texture
    {
        get => _texture;
        set => FrameChanges.Set(ref _texture, value);
    }

    /// <summary>The part of the texture shown, in normalised texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set => FrameChanges.Set(ref _uvRect, value);
    }
}
