using QumoTools.TexturePaintSystem.Core;

namespace Colvia.LevelSystem;

/// <summary>One built part of a picture.</summary>
public sealed class LevelImagePart(PaintableObject partPaintableObject)
{
    public PaintableObject PartPaintableObject { get; set; } = partPaintableObject;
}
