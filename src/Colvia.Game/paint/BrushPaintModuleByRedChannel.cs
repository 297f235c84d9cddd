using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>A stamp brush whose picture is a coverage mask (its red channel); the colour is the brush colour.</summary>
public sealed class BrushPaintModuleByRedChannel : StampBrushPaintModule
{
    protected override TextureFormat BrushTextureFormat => TextureFormat.R8;
}
