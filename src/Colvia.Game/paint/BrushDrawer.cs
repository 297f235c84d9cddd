using Colvia.Engine;

namespace Colvia.PaintSystem;

/// <summary>The brushes of the tool bar's drawer, in the order their buttons show.</summary>
public sealed class BrushDrawer : DataAsset
{
    public List<MagicBrushPaintModule> brushes = new();
}
