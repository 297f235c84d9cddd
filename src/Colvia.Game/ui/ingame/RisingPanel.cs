using System.Numerics;

namespace Colvia.UserInterface;

/// <summary>A panel that slides up from just below its rest place and back down.</summary>
public abstract class RisingPanel : UIPanel
{
    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened) => SlideIn(Below, duration, onFullyOpened);

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed) => SlideOut(Below, duration, onFullyClosed);

    private Vector2 Below => new(0, -rootRect.SizeDelta.Y);
}

/// <summary>The colour swatches.</summary>
public sealed class BrushColorSelectorCanvas : RisingPanel;

/// <summary>The stamp pictures to choose from.</summary>
public sealed class BrushTextureSelectorCanvas : RisingPanel;

/// <summary>The drawer of brushes: the pencil and the magic brushes, each button a sample of its stroke.</summary>
public sealed class BrushDrawerCanvas : RisingPanel;
