using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>The picture a stamp brush prints, paired with the picture the brush panels show for it.</summary>
public sealed class PaintBrush : DataAsset
{
    /// <summary>Printed by the stamp brushes; its texture must be CPU-readable.</summary>
    public Sprite? brushSpriteForPaint;

    /// <summary>True for a picture printed in its own colours; false for a shape the child's colour fills.</summary>
    public bool printsOwnColours;

    /// <summary>Shown by the brush editor panel.</summary>
    public Sprite? brushSpriteForUI;

    public Sprite? BrushSpriteForPaint => brushSpriteForPaint;

    public Sprite? BrushSpriteForUI => brushSpriteForUI;
}
