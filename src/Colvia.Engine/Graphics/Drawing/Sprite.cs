using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>A rectangle of a texture drawn on its own quad, with its size in world units and its pivot.</summary>
public sealed class Sprite
{
    /// <summary>Makes a sprite over the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public Sprite(Texture texture)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f)
    {
    }

    private Sprite(Texture texture, Rect pixelRect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        PixelRect = pixelRect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture the sprite lies in.</summary>
    public Texture Texture { get; }

    /// <summary>The sprite's rectangle within the texture, in pixels.</summary>
    public Rect PixelRect { get; }

    /// <summary>How many texture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The pivot, normalised over the rectangle ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Name for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>Makes a sprite over a rectangle of a texture.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }
}
