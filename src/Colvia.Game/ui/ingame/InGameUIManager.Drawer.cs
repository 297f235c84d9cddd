using QumoTools.TexturePaintSystem.Core;

namespace Colvia.UserInterface;

/// <summary>
/// The brush drawer behind the pencil's button: the pencil and the magic brushes. The button takes the brush last
/// chosen from the drawer; pressed while that brush is in hand it opens the drawer with the size, or puts them away.
/// </summary>
public sealed partial class InGameUIManager
{
    /// <summary>The drawer panel, or null for a bar without one (the button then shows the size alone).</summary>
    public UIPanel? brushDrawerPanel;

    /// <summary>The drawer's brushes besides the pencil.</summary>
    public List<TexturePaintModule> drawerBrushes = new();

    private TexturePaintModule? _drawerChoice;

    /// <summary>The brush the pencil's button takes: the one last chosen from the drawer, the pencil at first.</summary>
    public TexturePaintModule DrawerBrush => _drawerChoice ?? basicLinePaintModule;

    /// <summary>A brush of the drawer: it takes the current colour and becomes the tool; the drawer stays out.</summary>
    public void ButtonDrawerBrushSelect(TexturePaintModule brush)
    {
        _drawerChoice = brush;
        brush.SetBrushColor(ChosenColour);
        LeaveEraserFor(brush);
    }

    private bool IsDrawerBrush(TexturePaintModule? module) =>
        module != null && (ReferenceEquals(module, basicLinePaintModule) || drawerBrushes.Contains(module));

    /// <summary>Opens the size with the drawer, or puts both away when either is out.</summary>
    private void ShowOrHideDrawer()
    {
        if (brushDrawerPanel == null)
        {
            ShowOrHideSize();
            return;
        }

        Block();
        if (brushEditorPanel.IsOpen || brushDrawerPanel.IsOpen)
        {
            CloseListed(SideCloseSeconds);
            if (brushDrawerPanel.IsOpen)
            {
                brushDrawerPanel.Close(SideCloseSeconds, null);
            }

            brushEditorPanel.Close(SideCloseSeconds, Unblock);
            return;
        }

        CloseListed(SideCloseSeconds);
        brushDrawerPanel.Open(OpenSeconds, null);
        brushEditorPanel.Open(OpenSeconds, Unblock);
        _currentOpenPanels.Add(brushEditorPanel);
        _currentOpenPanels.Add(brushDrawerPanel);
    }
}
