using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>A rectangle of an atlas, in fractions of its size, cut out into a texture of its own and shown on a renderer.</summary>
internal readonly record struct AtlasRegion(float XCoord, float YCoord, float Width, float Height)
{
    /// <summary>Rectangles this small (in pixels) are refused.</summary>
    private const float MinimumSide = 10f;

    /// <summary>
    /// Replaces the renderer's main texture with a copy of the region of <paramref name="atlas"/> (clipped to the
    /// atlas) and returns it; the old main texture is destroyed first, even when the region is refused.
    /// </summary>
    public Texture? CutOnto(Renderer? render, Texture? atlas)
    {
        if (atlas == null || render == null)
        {
            return null;
        }

        var material = render.Material;
        if (material.MainTexture != null)
        {
            EngineObject.Destroy(material.MainTexture);
        }

        float atlasWidth = atlas.Width;
        float atlasHeight = atlas.Height;
        var w = Width * atlasWidth;
        if (w <= MinimumSide)
        {
            return null;
        }

        var h = Height * atlasHeight;
        if (h <= MinimumSide)
        {
            return null;
        }

        var x = XCoord * atlasWidth;
        var y = YCoord * atlasHeight;
        w = Math.Min(w, atlasWidth - x);
        h = Math.Min(h, atlasHeight - y);

        // A region starting outside the atlas leaves nothing to copy.
        var (px, py, pw, ph) = ((int)x, (int)y, (int)w, (int)h);
        if (px < 0 || py < 0 || pw < 1 || ph < 1)
        {
            return null;
        }

        var texture = new Texture(pw, ph);
        Graphics.Copy(atlas, px, py, pw, ph, texture, 0, 0);
        texture.Apply();
        material.MainTexture = texture;
        return texture;
    }
}
