using System.Numerics;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>The local scale of a surface showing a texture: 500 texture pixels per unit of scale.</summary>
internal static class PaintableScale
{
    public static Vector3 For(TextureBase tex) => new(tex.Width * 0.002f, tex.Height * 0.002f, 1f);
}
