using System.Numerics;

namespace Colvia.UserInterface;

/// <summary>
/// The bar of tool buttons: slides in from the right and keeps the button of the tool that paints raised, so a
/// child always sees which tool is in hand; the palette button is raised while the colour panel is out.
/// </summary>
public sealed class BrushButtonsCanvas : UIPanel
{
    /// <summary>The tool button last highlighted through this bar, or null.</summary>
    public ButtonHolder? highlightedButtonHolder;

    /// <summary>The buttons of the tools; the manager tells which of them is in hand.</summary>
    public ButtonHolder? pencilButton;

    public ButtonHolder? stampButton;

    public ButtonHolder? fillButton;

    public ButtonHolder? eraserButton;

    /// <summary>The palette button, raised while <see cref="colourPanel"/> is open.</summary>
    public ButtonHolder? paletteButton;

    /// <summary>The colour panel the palette button opens.</summary>
    public UIPanel? colourPanel;

    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened) =>
        SlideIn(new Vector2(rootRect.SizeDelta.X, 0), duration, onFullyOpened);

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed) =>
        SlideOut(new Vector2(rootRect.SizeDelta.X, 0), duration, onFullyClosed);

    /// <summary>Raises the button of the tool in hand and lowers the one raised before; null lowers it only.</summary>
    public void ShowTool(ButtonHolder? toolButton)
    {
        if (highlightedButtonHolder != null && !ReferenceEquals(highlightedButtonHolder, toolButton))
        {
            highlightedButtonHolder.Highlighted = false;
        }

        highlightedButtonHolder = toolButton;
        if (toolButton != null)
        {
            toolButton.Highlighted = true;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (paletteButton != null && colourPanel != null)
        {
            paletteButton.Highlighted = colourPanel.IsOpen;
        }
    }
}
