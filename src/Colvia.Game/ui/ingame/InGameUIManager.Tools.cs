using Colvia.Engine.UI;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.UserInterface;

public sealed partial class InGameUIManager
{
    /// <summary>A picture has been opened: the bars come in and the previous tool is forgotten.</summary>
    public void EnableInGameUI()
    {
        _timeSpentInLevel = (float)World.Time.RealTime;
        if (_currentOpenPanels.Count > 0)
        {
            CloseListed(SideCloseSeconds);
        }

        Block();
        _previousPaintModule = null;
        brushButtonsPanel.CloseImmediate();
        if (Demand())
        {
            // The eraser's white is no colour to paint with: the chosen colour stays the one before it.
            if (!ReferenceEquals(_activePaintModule, eraserPaintModule))
            {
                _chosenColour = _activePaintModule!.GetBrushColor();
            }

            ShowActiveTool(_activePaintModule);
            _activePaintModule = null;
        }
        else
        {
            WarnNoAnswer();
        }

        brushButtonsPanel.Open(OpenSeconds, null);
        mainButtonsPanel.Open(OpenSeconds, Unblock);
    }

    /// <summary>The player is leaving: panels and bars go out (the scene loader unblocks at the end of its slide).</summary>
    public void DisableInGameUI()
    {
        CloseListed(SideCloseSeconds);
        brushButtonsPanel.Close(OpenSeconds, null);
        mainButtonsPanel.Close(OpenSeconds, null);
        resetConfirmation?.StopAsking();
    }

    /// <summary>A stroke or tap starts: open tool panels close; the tool stays.</summary>
    public void CloseAllOpenedPanels() => CloseListed(SideCloseSeconds);

    public void OpenOrCloseBrushTexturesPanel()
    {
        var open = brushTextureSelectorCanvas.IsOpen;
        Block();
        if (open)
        {
            CloseListed(SideCloseSeconds, brushTextureSelectorCanvas);
            brushTextureSelectorCanvas.Close(SideCloseSeconds, Unblock);
            return;
        }

        LeaveEraserFor(null);
        CloseListed(SideCloseSeconds, brushEditorPanel);
        if (!brushEditorPanel.IsOpen)
        {
            brushEditorPanel.Open(OpenSeconds, null);
        }

        _currentOpenPanels.Add(brushEditorPanel);
        _currentOpenPanels.Add(brushTextureSelectorCanvas);
        brushTextureSelectorCanvas.Open(OpenSeconds, Unblock);
        _activePaintModule = null;
    }

    public void OpenOrCloseColorSelectorPanel()
    {
        var open = brushColorSelectorCanvas.IsOpen;
        Block();
        if (open)
        {
            CloseListed(SideCloseSeconds, brushColorSelectorCanvas);
            brushColorSelectorCanvas.Close(ColorCloseSeconds, Unblock);
            return;
        }

        CloseListed(SideCloseSeconds);
        LeaveEraserFor(null);

        brushColorSelectorCanvas.Open(OpenSeconds, Unblock);
        _currentOpenPanels.Add(brushColorSelectorCanvas);
    }

    public void SelectEraserButton()
    {
        var open = eraserPanel.IsOpen;
        Block();
        if (open)
        {
            SwitchTo(_previousPaintModule);
            _previousPaintModule = null;
            CloseListed(SideCloseSeconds, eraserPanel);
            eraserPanel.Close(SideCloseSeconds, Unblock);
            return;
        }

        if (!Demand())
        {
            Unblock();
            WarnNoAnswer();
            return;
        }

        // After a stroke closed the eraser panel the eraser is still the tool: the tool to go back to stays.
        if (!ReferenceEquals(_activePaintModule, eraserPaintModule) || _previousPaintModule == null)
        {
            _previousPaintModule = _activePaintModule;
        }

        _activePaintModule = null;
        SwitchTo(eraserPaintModule);
        CloseListed(SideCloseSeconds, brushEditorPanel);
        if (!brushEditorPanel.IsOpen)
        {
            brushEditorPanel.Open(OpenSeconds, null);
        }

        eraserPanel.Open(OpenSeconds, Unblock);
        _currentOpenPanels.Add(brushEditorPanel);
        _currentOpenPanels.Add(eraserPanel);
    }

    /// <summary>A swatch: its colour goes to the current tool and the colour panel closes.</summary>
    public void ButtonSelectColor(Image imageComponent)
    {
        ArgumentNullException.ThrowIfNull(imageComponent);
        if (!Demand())
        {
            WarnNoAnswer();
            return;
        }

        _chosenColour = imageComponent.Color;
        _activePaintModule!.SetBrushColor(imageComponent.Color);
        colorDisplayerImage.Color = imageComponent.Color;
        _activePaintModule = null;
        OpenOrCloseColorSelectorPanel();
    }

    /// <summary>A stamp picture: the stamp tool takes it and the current colour, and becomes the tool.</summary>
    public void ButtonBrushTextureSelect(PaintBrush brush)
    {
        textureBrushPaintModule.SetBrush(brush);
        textureBrushPaintModule.SetBrushColor(ChosenColour);
        LeaveEraserFor(textureBrushPaintModule);
    }

    /// <summary>The drawer's brush (the line at first) takes the current colour and becomes the tool; pressed while it is the tool, it shows or puts away the drawer and the size.</summary>
    public void SelectBasicLineDrawModule()
    {
        var already = Demand() && ReferenceEquals(_activePaintModule, DrawerBrush);
        _activePaintModule = null;
        if (already)
        {
            ShowOrHideDrawer();
            return;
        }

        DrawerBrush.SetBrushColor(ChosenColour);
        LeaveEraserFor(DrawerBrush);
    }

    /// <summary>The brush editor alone, for the tool in hand: opens it, or closes it when it is out.</summary>
    private void ShowOrHideSize()
    {
        Block();
        if (brushEditorPanel.IsOpen)
        {
            CloseListed(SideCloseSeconds, brushEditorPanel);
            brushEditorPanel.Close(SideCloseSeconds, Unblock);
            return;
        }

        CloseListed(SideCloseSeconds);
        brushEditorPanel.Open(OpenSeconds, Unblock);
        _currentOpenPanels.Add(brushEditorPanel);
    }

    /// <summary>
    /// Raises the button of the tool in hand, whatever made it so, and shows on the palette's badge the colour it
    /// paints: the eraser's white while erasing, the chosen colour otherwise.
    /// </summary>
    public void ShowActiveTool(TexturePaintModule? module)
    {
        if (brushButtonsPanel is not BrushButtonsCanvas bar)
        {
            return;
        }

        bar.ShowTool(module switch
        {
            null => null,
            _ when IsDrawerBrush(module) => bar.pencilButton,
            _ when ReferenceEquals(module, textureBrushPaintModule) => bar.stampButton,
            _ when ReferenceEquals(module, fillPaintModule) => bar.fillButton,
            _ when ReferenceEquals(module, eraserPaintModule) => bar.eraserButton,
            _ => null,
        });
        colorDisplayerImage.Color = ReferenceEquals(module, eraserPaintModule) ? module!.GetBrushColor() : ChosenColour;
    }

    /// <summary>
    /// Switches to <paramref name="chosen"/>, or back to the tool before the eraser when none is chosen. Either
    /// way eraser mode is over: its panel closes and the recorded tool is forgotten, so a later panel does not
    /// take the child back to an old tool.
    /// </summary>
    private void LeaveEraserFor(TexturePaintModule? chosen)
    {
        var target = chosen ?? _previousPaintModule;
        _previousPaintModule = null;
        if (target != null)
        {
            SwitchTo(target);
        }

        if (eraserPanel.IsOpen)
        {
            eraserPanel.Close(SideCloseSeconds, null);
            _currentOpenPanels.Remove(eraserPanel);
        }
    }
}
