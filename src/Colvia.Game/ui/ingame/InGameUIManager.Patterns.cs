using Colvia.PaintSystem;

namespace Colvia.UserInterface;

/// <summary>
/// The pattern drawer behind the bucket's button: plain, stripes, dots, hearts, stars and checks, each button a piece
/// of its pattern. Pressed while the bucket is in hand, the button opens the drawer or puts it away.
/// </summary>
public sealed partial class InGameUIManager
{
    /// <summary>The pattern drawer, or null for a bar without one (the button then only takes the bucket).</summary>
    public UIPanel? patternDrawerPanel;

    /// <summary>A pattern of the drawer: the bucket fills with it in the current colour and becomes the tool; the drawer stays out.</summary>
    public void ButtonPatternSelect(FillPattern pattern)
    {
        if (fillPaintModule is not FillPaintModule bucket)
        {
            return;
        }

        bucket.pattern = pattern;
        bucket.SetBrushColor(ChosenColour);
        LeaveEraserFor(bucket);
    }

    /// <summary>The bucket takes the current colour and becomes the tool; pressed while it is the tool, it shows or puts away the patterns.</summary>
    public void SelectFillModule()
    {
        if (fillPaintModule == null)
        {
            return;
        }

        var already = Demand() && ReferenceEquals(_activePaintModule, fillPaintModule);
        _activePaintModule = null;
        if (already && patternDrawerPanel != null)
        {
            ShowOrHidePatterns(patternDrawerPanel);
            return;
        }

        fillPaintModule.SetBrushColor(ChosenColour);
        CloseListed(SideCloseSeconds);
        LeaveEraserFor(fillPaintModule);
    }

    private void ShowOrHidePatterns(UIPanel drawer)
    {
        Block();
        if (drawer.IsOpen)
        {
            CloseListed(SideCloseSeconds, drawer);
            drawer.Close(SideCloseSeconds, Unblock);
            return;
        }

        CloseListed(SideCloseSeconds);
        drawer.Open(OpenSeconds, Unblock);
        _currentOpenPanels.Add(drawer);
    }
}
