/*
 * Presses the painting screen's tool buttons and checks which panels end up open and which tool
 * the painter holds. Do turns an Act into a button call or a channel broadcast, then runs frames
 * until touches are allowed again. The table in Rows covers short sequences of such steps, and the
 * separate tests cover colours, the way back from the eraser, touch blocking, a missing painter
 * and the main buttons. Scene, painter and blocker come from InGameWorld, and OpenPicture comes
 * first wherever the bars must already be in.
 */
using Colvia.Authoring;
using Colvia.UserInterface;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>Which tool panels are open after each action, and which tool the painter then has.</summary>
public sealed class InGameUIManagerTests : InGameWorld
{
    /// <summary>
    /// The steps a row can be made of. The first six are calls on the UI manager, while Stroke and
    /// PictureOpened are broadcasts that it has to hear.
    /// </summary>
    public enum Act
    {
        TextureButton,
        ColourButton,
        EraserButton,
        Swatch,
        StampChoice,
        LineButton,
        Stroke,
        PictureOpened,
    }

    private UIPanel Panel(string name) => name switch
    {
        "editor" => Ui.brushEditorPanel,
        "texture" => Ui.brushTextureSelectorCanvas,
        "colour" => Ui.brushColorSelectorCanvas,
        "eraser" => Ui.eraserPanel,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private void Do(Act step)
    {
        switch (step)
        {
            case Act.TextureButton:
                Ui.OpenOrCloseBrushTexturesPanel();
                break;
            case Act.ColourButton:
                Ui.OpenOrCloseColorSelectorPanel();
                break;
            case Act.EraserButton:
                Ui.SelectEraserButton();
                break;
            case Act.Swatch:
                Ui.ButtonSelectColor(Swatch(2));
                break;
            case Act.StampChoice:
                Ui.ButtonBrushTextureSelect(Brushes.Stamps(World, ContentRoot)[3]);
                break;
            case Act.LineButton:
                Ui.SelectBasicLineDrawModule();
                break;
            case Act.Stroke:
                // Broadcasts with no paintable object, so no real stroke is drawn; the panels have
                // to react to the event itself.
                Colvia.Authoring.Channels.Get<PaintStarted>().Broadcast<PaintableObject?>(null);
                break;
            case Act.PictureOpened:
                Colvia.Authoring.Channels.Get<Colvia.BroadcastChannels.SceneTransition.GameTransitionEnded>().Broadcast();
                break;
        }

        // Waits out the animations so the next step is not taken while touches are blocked, then
        // gives one more frame for anything that follows the unblocking.
        Settle();
        Tick();
    }

    /// <summary>
    /// Skips the root's first child, so Swatch(2) reads child 3, then takes the button on that
    /// child's own first child. The image returned is the button's target graphic, the same object
    /// that ButtonSelectColor is given.
    /// </summary>
    private Colvia.Engine.UI.Image Swatch(int index) =>
        (Colvia.Engine.UI.Image)((Colvia.Engine.UI.Button)Ui.brushColorSelectorCanvas.rootRect.GetChild(index + 1).GetChild(0).SceneObject.GetComponent<Colvia.Engine.UI.Button>()!).TargetGraphic!;

    /// <summary>
    /// Compares by reference, so a different module of the same type would read as "other" rather
    /// than pass for the expected tool.
    /// </summary>
    private string ToolName => Tool switch
    {
        null => "none",
        var t when ReferenceEquals(t, Ui.eraserPaintModule) => "eraser",
        var t when ReferenceEquals(t, Ui.textureBrushPaintModule) => "stamp",
        var t when ReferenceEquals(t, Ui.basicLinePaintModule) => "line",
        _ => "other",
    };

    /// <summary>
    /// Each row gives the steps, the open panels in list order joined by spaces, and the tool. In
    /// the row stamp, eraser, texture, the eraser remembers the stamp, and the texture button then
    /// leaves eraser mode, so "editor texture" and "stamp" are expected. An empty string means that
    /// no tool panel is listed.
    /// </summary>
    public static TheoryData<Act[], string, string> Rows => new()
    {
        // Before the last step, what the list holds after it, and the painter's tool.
        { [Act.TextureButton], "editor texture", "line" },
        { [Act.TextureButton, Act.TextureButton], "", "line" },
        { [Act.ColourButton], "colour", "line" },
        { [Act.ColourButton, Act.ColourButton], "", "line" },
        { [Act.EraserButton], "editor eraser", "eraser" },
        { [Act.EraserButton, Act.EraserButton], "", "line" },
        { [Act.ColourButton, Act.Swatch], "", "line" },
        { [Act.TextureButton, Act.StampChoice], "editor texture", "stamp" },
        { [Act.StampChoice, Act.LineButton], "", "line" },
        { [Act.TextureButton, Act.Stroke], "", "line" },
        { [Act.EraserButton, Act.Stroke], "", "eraser" },
        { [Act.EraserButton, Act.PictureOpened], "", "eraser" },

        // Going back from eraser mode through the other tool buttons.
        { [Act.StampChoice, Act.EraserButton, Act.TextureButton], "editor texture", "stamp" },
        { [Act.EraserButton, Act.ColourButton], "colour", "line" },
        { [Act.ColourButton, Act.TextureButton], "editor texture", "line" },
        { [Act.TextureButton, Act.EraserButton], "editor eraser", "eraser" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_action_leaves_the_panels_and_the_tool_the_table_gives(Act[] steps, string listed, string tool)
    {
        OpenPicture();
        foreach (var step in steps)
        {
            Do(step);
        }

        var names = new Dictionary<UIPanel, string>
        {
            [Ui.brushEditorPanel] = "editor",
            [Ui.brushTextureSelectorCanvas] = "texture",
            [Ui.brushColorSelectorCanvas] = "colour",
            [Ui.eraserPanel] = "eraser",
        };
        // Order counts here: "editor texture" fails if the texture panel was listed before the
        // editor.
        Assert.Equal(listed, string.Join(' ', Ui.CurrentOpenPanels.Select(p => names[p])));
        foreach (var (panel, name) in names)
        {
            // The list and each panel's own flag must agree, for the closed panels as well as the
            // open ones.
            Assert.True(panel.IsOpen == Ui.CurrentOpenPanels.Contains(panel), name + " open: " + panel.IsOpen);
        }

        Assert.Equal(tool, ToolName);
        Assert.False(Blocked);
        // The two button bars are not in the list and must stay open whatever the tool panels do.
        Assert.True(Ui.brushButtonsPanel.IsOpen);
        Assert.True(Ui.mainButtonsPanel.IsOpen);
    }

    [Fact]
    public void A_swatch_gives_its_colour_to_the_tool_and_the_display_and_the_stamp_takes_it_later()
    {
        OpenPicture();
        Do(Act.ColourButton);
        var swatch = Swatch(7);
        // Picks swatch 2 first, so the check also shows that the later pick of swatch 7 replaces
        // it.
        Do(Act.Swatch);
        Ui.ButtonSelectColor(swatch);
        Settle();
        Assert.Equal(swatch.Color, Tool!.GetBrushColor());
        Assert.Equal(swatch.Color, Ui.colorDisplayerImage.Color);
        // The stamp was not the active tool when the colour was picked, so it has to receive the
        // colour as it is chosen.
        Do(Act.StampChoice);
        Assert.Equal(swatch.Color, Ui.textureBrushPaintModule.GetBrushColor());
    }

    [Fact]
    public void Eraser_mode_records_the_tool_before_it_and_leaving_it_restores_that_tool()
    {
        OpenPicture();
        Do(Act.StampChoice);
        Do(Act.EraserButton);
        Assert.Same(Ui.eraserPaintModule, Tool);
        Assert.Same(Ui.textureBrushPaintModule, Ui.PreviousPaintModule);

        // A stroke in eraser mode closes the panel but keeps erasing.
        Do(Act.Stroke);
        Assert.Same(Ui.eraserPaintModule, Tool);
        Assert.False(Ui.eraserPanel.IsOpen);

        // Pressing it again then is a round trip too: into eraser mode and back out to the stamp, not to the eraser.
        Do(Act.EraserButton);
        // The tool was already the eraser at this press, so recording the current tool blindly
        // would store the eraser as its own predecessor and leave no way back.
        Assert.Same(Ui.textureBrushPaintModule, Ui.PreviousPaintModule);
        Do(Act.EraserButton);
        Assert.Same(Ui.textureBrushPaintModule, Tool);
        // Leaving eraser mode clears the record, so a later panel cannot restore a stale tool.
        Assert.Null(Ui.PreviousPaintModule);

        // Choosing a tool ends eraser mode, and no later panel takes the child back to an older tool.
        Do(Act.EraserButton);
        Do(Act.LineButton);
        Assert.False(Ui.eraserPanel.IsOpen);
        Assert.Same(Ui.basicLinePaintModule, Tool);
        Do(Act.ColourButton);
        Assert.Same(Ui.basicLinePaintModule, Tool);
    }

    [Fact]
    public void Opening_a_panel_blocks_touches_for_its_animation_only()
    {
        OpenPicture();
        Ui.OpenOrCloseColorSelectorPanel();
        Assert.True(Blocked);
        // These waits bracket the animations: opening ends between 0.45 s and 0.55 s, and closing
        // between 0.35 s and 0.45 s. Changing a panel's duration means changing them.
        TickSeconds(0.45);
        Assert.True(Blocked);
        TickSeconds(0.1);
        Assert.False(Blocked);
        Ui.OpenOrCloseColorSelectorPanel();
        TickSeconds(0.35);
        Assert.True(Blocked);
        TickSeconds(0.1);
        Assert.False(Blocked);
    }

    [Fact]
    public void A_demand_nobody_answers_changes_nothing_and_gives_touches_back()
    {
        OpenPicture();
        // With the painter inactive nothing answers the demand for the active tool, so both the
        // eraser button and a swatch must back out without leaving the blocker on.
        Painter.SceneObject.SetActive(false);
        Ui.SelectEraserButton();
        Ui.ButtonSelectColor(Swatch(1));
        Tick();
        Assert.False(Blocked);
        Assert.False(Ui.eraserPanel.IsOpen);
        Assert.Empty(Ui.CurrentOpenPanels);
        Assert.Contains(Warnings, w => w.Contains(BrushEditorPanel.NoAnswerWarning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_main_buttons_fly_in_from_their_edges_and_the_gear_asks_for_the_settings()
    {
        // Broadcasts directly instead of calling OpenPicture, which would run the animation to its
        // end before the starting positions could be read.
        Channels.Get<Colvia.BroadcastChannels.SceneTransition.GameTransitionEnded>().Broadcast();
        var main = (InGameMainButtonsPanel)Ui.mainButtonsPanel;
        // Negative X puts home and reset to the left of their rest positions, and positive X puts
        // done and settings to the right.
        Assert.True(main.homeButtonRect.AnchoredPosition.X < 0 && main.resetButtonRect.AnchoredPosition.X < 0);
        Assert.True(main.doneButtonRect.AnchoredPosition.X > 0 && main.settingsButtonRect.AnchoredPosition.X > 0);
        Assert.True(Blocked);
        TickSeconds(0.55);
        Assert.False(Blocked);
        Assert.All(new[] { main.homeButtonRect, main.doneButtonRect, main.resetButtonRect, main.settingsButtonRect }, r => Assert.Equal(System.Numerics.Vector2.Zero, r.AnchoredPosition));

        var asked = 0;
        Channels.Get<QumoTools.QumoUI.SettingsPanel.SettingsButtonPressed>().RegisterListener(() => asked++);
        var gear = main.settingsButtonRect.SceneObject.GetComponentInChildren<Colvia.Engine.UI.Button>()!;
        var corners = ((Colvia.Engine.UI.RectTransform)gear.Transform).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the button.
        var centre = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Colvia.Engine.Input.EventSystem.Current.PointerDown(-1, centre);
        // A frame runs between press and release, both at the same point with the same pointer id,
        // so that they make one click.
        Tick();
        Colvia.Engine.Input.EventSystem.Current.PointerUp(-1, centre);
        Tick();
        Assert.Equal(1, asked);
    }
}
