using Colvia.Engine;

namespace Colvia.SceneManagement;

/// <summary>
/// How close the painting view is, shared by the zoom that changes it and the tools and panels that size
/// their brushes by it. Made once where the scenes are built.
/// </summary>
public sealed class ViewZoom : DataAsset
{
    /// <summary>The current zoom: 1 is the fitted view.</summary>
    public float Zoom { get; internal set; } = 1f;

    /// <summary>How much a brush shrinks in the world so that it keeps its size on the screen.</summary>
    public float BrushFactor => 1f / Zoom;
}
