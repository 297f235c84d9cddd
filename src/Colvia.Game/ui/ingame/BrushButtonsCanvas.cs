using System.Numerics;

namespace Colvia.UserInterface;

/// <summary>The bar of tool buttons: slides in from the right and remembers the tool button it last highlighted.</summary>
public sealed class BrushButtonsCanvas : UIPanel
{
    /// <summary>The tool button last highlighted through this bar, or null.</summary>
    public ButtonHolder? highlightedButtonHolder;

    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened)
    {
        if (highlightedButtonHolder != null)
        {
            highlightedButtonHolder.Highlighted = false;
        }

        highlightedButtonHolder = null;
        SlideIn(new Vector2(rootRect.SizeDelta.X, 0), duration, onFullyOpened);
    }

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed)
    {
        // Forgotten without lowering it: the button stays raised until its unhighlight channel fires.
        highlightedButtonHolder = null;
        SlideOut(new Vector2(rootRect.SizeDelta.X, 0), duration, onFullyClosed);
    }

    /// <summary>A tool button was pressed: lowers the one raised before and toggles this one.</summary>
    public void HighlightButton(ButtonHolder buttonHolder)
    {
        ArgumentNullException.ThrowIfNull(buttonHolder);
        if (highlightedButtonHolder != null && !ReferenceEquals(highlightedButtonHolder, buttonHolder))
        {
            highlightedButtonHolder.Highlighted = false;
        }

        buttonHolder.Highlighted = !buttonHolder.Highlighted;
        if (buttonHolder.Highlighted)
        {
            highlightedButtonHolder = buttonHolder;
        }
    }
}
