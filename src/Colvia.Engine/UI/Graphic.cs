using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>Something an interface element draws (an image, a texture, a label), tinted by its colour.</summary>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;

    private Color _color = Color.White;

    /// <summary>The element's colour (multiplies the image's pixels).</summary>
    public Color Color
    {
        get => _color;
        set => FrameChanges.Set(ref _color, value);
    }

    /// <summary>True when the element takes pointers (and blocks those behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A second multiplier set by controls for their pressed and disabled looks.</summary>
    public Color Tint
    {
        get => _tint;
        set => FrameChanges.Set(ref _tint, value);
    }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>The element's rect transform, or null when its object has a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The outline effect on the same object when it is on.</summary>
    public Outline? ActiveOutline => GetComponent<Outline>() is { IsActiveAndEnabled: true } o ? o : null;
}
