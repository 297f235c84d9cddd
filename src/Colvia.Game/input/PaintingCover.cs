using Colvia.Engine;

namespace QumoTools.InputSystems.DragAndClickReceiver;

/// <summary>
/// The painting surface as the view and the picture see it: whether something else takes the touches at its
/// middle. Made once where the scenes are built; the surface sets itself here when it is created.
/// </summary>
public sealed class PaintingCover : DataAsset
{
    /// <summary>The painting surface, once it has been built.</summary>
    public DragAndClickInputReceiver? Surface { get; internal set; }

    /// <summary>True while a panel or the touch blocker covers the painting; false without a painting surface.</summary>
    public bool Covered => Surface is { } surface && surface != null && surface.IsCovered;
}
