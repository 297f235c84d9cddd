using Colvia.Engine;
using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size, edges and centre stretch (rounded panels, buttons).</summary>
    Sliced,
}

/// <summary>Draws a sprite (or a plain colour without one) over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;

    /// <summary>The sprite, or null for a plain coloured rectangle.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => FrameChanges.Set(ref _sprite, value);
    }

    /// <summary>How the sprite fills the rectangle.</summary>
    public ImageType Type { get; set; }

    /// <summary>For <see cref="ImageType.Sliced"/>: the corner sizes in sprite pixels (left, bottom, right, top).</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>For <see cref="ImageType.Sliced"/>: layout units per sprite pixel of the corners.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>Keeps the sprite's proportions inside the rectangle (letterboxed, centred).</summary>
    public bool PreserveAspect { get; set; }
}
