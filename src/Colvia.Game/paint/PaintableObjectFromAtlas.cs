using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>A paintable whose picture is a rectangle of an atlas texture.</summary>
public class PaintableObjectFromAtlas : PaintableObject
{
    /// <summary>Left edge, as a fraction of the atlas width.</summary>
    public float xCoord;

    /// <summary>Bottom edge, as a fraction of the atlas height.</summary>
    public float yCoord;

    /// <summary>Width, as a fraction of the atlas width.</summary>
    public float width;

    /// <summary>Height, as a fraction of the atlas height.</summary>
    public float height;

    /// <summary>Builds the paint target from <paramref name="overrideTexture"/> and destroys it; the material's texture is left alone.</summary>
    public override void Init(Texture? overrideTexture)
    {
        if (overrideTexture == null || render == null)
        {
            Log.Error($"Paintable '{SceneObject.Name}' needs a renderer and a texture to be initialised.");
            return;
        }

        CreatePaintTargetFrom(overrideTexture);
        Destroy(overrideTexture);
    }

    /// <summary>Cuts the configured rectangle out of <paramref name="overrideAtlas"/> and shows it; null when it is too small.</summary>
    public virtual Texture? ExportTextureFromAtlas(Texture? overrideAtlas)
    {
        var texture = new AtlasRegion(xCoord, yCoord, width, height).CutOnto(render, overrideAtlas);
        if (texture != null)
        {
            SetTransformScale(texture);
        }

        return texture;
    }

    private void SetTransformScale(Texture tex) => Transform.LocalScale = PaintableScale.For(tex);
}
