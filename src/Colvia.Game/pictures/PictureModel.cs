using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Authoring.Pictures;

/// <summary>One paintable region of a picture, rasterised: coverage of its own box and its outline as polygons.</summary>
/// <param name="Name">The region's id in the drawing.</param>
/// <param name="Width">Pixel width of the region's box.</param>
/// <param name="Height">Pixel height of the region's box.</param>
/// <param name="Center">Centre of the box in world units, relative to the picture's centre.</param>
/// <param name="Alpha">Coverage per pixel, rows bottom-up.</param>
/// <param name="Contours">The outline flattened to closed polygons, in world units relative to <paramref name="Center"/>.</param>
internal sealed record PictureRegion(string Name, int Width, int Height, Vector2 Center, byte[] Alpha, Vector2[][] Contours);

/// <summary>A picture ready to become a level image template; everything here is cheap to turn into textures.</summary>
/// <param name="Regions">The paintable regions in drawing order (later ones on top).</param>
/// <param name="OutlineWidth">Pixel width of the outline layer, which covers the whole picture.</param>
/// <param name="OutlineHeight">Pixel height of the outline layer.</param>
/// <param name="Outline">The outline's pixels, rows bottom-up: straight-alpha RGBA, or one coverage byte each when <paramref name="OutlineInk"/> is set.</param>
/// <param name="OutlineInk">The one ink of an outline kept as its coverage; null for one in full colour.</param>
internal sealed record PictureModel(PictureRegion[] Regions, int OutlineWidth, int OutlineHeight, byte[] Outline, Color32? OutlineInk = null)
{
    /// <summary>Texture pixels per world unit of every layer.</summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>World units on the longer side of a picture.</summary>
    public const float LongerSide = 10f;

    /// <summary>This model with an outline drawn in one ink kept as its coverage, a quarter of the bytes (the same model otherwise).</summary>
    public PictureModel WithCompactOutline()
    {
        return OutlineInk is null && Pictures.OutlineInk.TryCompact(Outline, out var coverage, out var ink)
            ? this with { Outline = coverage, OutlineInk = ink }
            : this;
    }
}
