using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>A stamp brush that prints its picture's own colours and alpha, tinted by the brush colour.</summary>
public sealed class BrushPaintModuleBySprite : StampBrushPaintModule
{
    protected override TextureFormat BrushTextureFormat => TextureFormat.Rgba32;
}
