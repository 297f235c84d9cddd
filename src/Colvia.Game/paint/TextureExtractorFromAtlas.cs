using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>Shows a rectangle cut out of an atlas texture on a renderer, from its first frame.</summary>
public class TextureExtractorFromAtlas : Component
{
    public Renderer? render;

    public Texture? atlas;

    /// <summary>Left edge, as a fraction of the atlas width.</summary>
    public float xCoord;

    /// <summary>Bottom edge, as a fraction of the atlas height.</summary>
    public float yCoord;

    /// <summary>Width, as a fraction of the atlas width.</summary>
    public float width;

    /// <summary>Height, as a fraction of the atlas height.</summary>
    public float height;

    protected override void OnFirstFrame() => ExportTextureFromAtlas(atlas);

    private void ExportTextureFromAtlas(Texture? overrideAtlas)
    {
        var texture = new AtlasRegion(xCoord, yCoord, width, height).CutOnto(render, overrideAtlas);
        if (texture != null)
        {
            SetScale(texture);
        }
    }

    private void SetScale(Texture tex) => Transform.LocalScale = PaintableScale.For(tex);
}
