/*
 * Turns a sprite into two textured triangles in local space, placed by the object's transform.
 * Emit takes its corners from LocalBounds, so quad and bounds agree; without a sprite, the bounds
 * are default and nothing is drawn.
 */
using Colvia.Engine;
using System.Numerics;

namespace Colvia.Engine.Graphics;

/// <summary>Draws a sprite around its object's position, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Color _color = Color.White;

    private Sprite? _sprite;

    /// <summary>
    /// Indexes Emit's corners, ordered (min, min), (max, min), (min, max), (max, max); both
    /// triangles wind the same way.
    /// </summary>
    private static readonly int[] _quadTriangles = [0, 2, 1, 2, 3, 1];

    /// <summary>The sprite drawn, or null.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => FrameChanges.Set(ref _sprite, value);
    }

    /// <summary>The tint (white by default).</summary>
    public Color Color
    {
        get => _color;
        set => FrameChanges.Set(ref _color, value);
    }

    /// <inheritdoc />
    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite is null)
            {
                return default;
            }

            var size = Sprite.WorldSize;
            // Puts the pivot at the local origin: 200 x 100 pixels at 100 per unit, pivot (0.5,
            // 0.5), span (-1, -0.5) to (1, 0.5).
            var min = -Sprite.Pivot * size;
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(min + size, 0));
        }
    }

    /// <inheritdoc />
    public override void Emit(ITriangleSink renderer)
    {
        if (Sprite is null)
        {
            return;
        }

        var b = LocalBounds;
        var r = Sprite.PixelRect;
        var tw = (float)Sprite.Texture.Width;
        var th = (float)Sprite.Texture.Height;
        Vector3[] corners = [new(b.Min.X, b.Min.Y, 0), new(b.Max.X, b.Min.Y, 0), new(b.Min.X, b.Max.Y, 0), new(b.Max.X, b.Max.Y, 0)];
        // Must keep the order of the corners; pixels 64 to 128 of a 256-wide texture give u 0.25
        // to 0.5.
        Vector2[] uv = [new(r.XMin / tw, r.YMin / th), new(r.XMax / tw, r.YMin / th), new(r.XMin / tw, r.YMax / th), new(r.XMax / tw, r.YMax / th)];
        var tint = DrawnMaterial.Color;
        // Multiplies per channel, alpha included, so either colour can darken or fade the other.
        var color = new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A);
        renderer.DrawTriangles(corners, uv, _quadTriangles, Transform.LocalToWorld, Sprite.Texture, color);
    }
}
