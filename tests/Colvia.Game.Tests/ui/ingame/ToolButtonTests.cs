/*
 * Drives the painting screen's tools through the same Ui methods and broadcast channels the game
 * uses, then compares the tool in hand, the raised buttons, the badge colour and the open panels.
 * ToolOf gives the way to choose a tool together with the module and button expected from it, and
 * Happen plays an event that must not disturb them. Each test opens a picture first and calls
 * Settle after a change, so that the checks see the finished state.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine.Graphics;
using Colvia.UserInterface;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The tool in hand keeps its button raised and the palette's badge shows what it paints; a second press shows its size.</summary>
public sealed class ToolButtonTests : InGameWorld
{
    public enum Happening
    {
        Stroke,
        Tap,
        ColourPanelClosed,
        Undo,
        Zoom,
        PictureReopened,
        BackFromTheMenu,
    }

    private BrushButtonsCanvas Bar => (BrushButtonsCanvas)Ui.brushButtonsPanel;

    private BrushEditorPanel Editor => (BrushEditorPanel)Ui.brushEditorPanel;

    /// <summary>
    /// The colour a picture starts with; no test here picks another, so a tool that paints in
    /// colour is expected to show this one.
    /// </summary>
    private static Color Red => UiBuild.Hex(PaintTools.StartColour);

    /// <summary>
    /// Choose is a delegate and runs when the test calls it, but the module and button are read at
    /// once, so the picture has to be open before this is called. An unknown tool name throws.
    /// </summary>
    private (Action Choose, TexturePaintModule Module, ButtonHolder Button) ToolOf(string tool) => tool switch
    {
        // The pencil is the tool a picture opens with: the bucket first, so choosing it is a change.
        "pencil" => (() => { Ui.SelectFillModule(); Settle(); Ui.SelectBasicLineDrawModule(); }, Ui.basicLinePaintModule, Bar.pencilButton!),
        "stamp" => (() => Ui.ButtonBrushTextureSelect(Brushes.Stamps(World, ContentRoot)[0]), Ui.textureBrushPaintModule, Bar.stampButton!),
        "fill" => (Ui.SelectFillModule, Ui.fillPaintModule!, Bar.fillButton!),
        "eraser" => (Ui.SelectEraserButton, Ui.eraserPaintModule, Bar.eraserButton!),
        _ => throw new ArgumentOutOfRangeException(nameof(tool)),
    };

    private void Happen(Happening happening)
    {
        switch (happening)
        {
            case Happening.Stroke:
                Channels.Get<PaintStarted>().Broadcast<PaintableObject?>(null);
                // The pause between start and end is what sets a stroke apart from a tap, which
                // broadcasts both in the same moment.
                TickSeconds(0.3);
                Channels.Get<PaintEnded>().Broadcast<PaintableObject?>(null);
                break;
            case Happening.Tap:
                Channels.Get<PaintStarted>().Broadcast<PaintableObject?>(null);
                Channels.Get<PaintEnded>().Broadcast<PaintableObject?>(null);
                break;
            case Happening.ColourPanelClosed:
                // Opened and closed again, so the panel ends as it began and any lasting change to
                // the tool would come from the visit.
                Ui.OpenOrCloseColorSelectorPanel();
                Settle();
                Ui.OpenOrCloseColorSelectorPanel();
                break;
            case Happening.Undo:
                Channels.Get<UndoButtonPressed>().Broadcast();
                break;
            case Happening.Zoom:
                Channels.Get<QumoTools.InputSystems.DragAndClickReceiver.TwoFingerGestureStarted>().Broadcast();
                break;
            case Happening.PictureReopened:
                Channels.Get<GameTransitionEnded>().Broadcast();
                break;
            case Happening.BackFromTheMenu:
                // The order follows a real trip: the menu transition starts, has time to run,
                // ends, and after one tick the picture is back. The reopening alone is the case
                // above.
                Channels.Get<MenuTransitionStarted>().Broadcast();
                TickSeconds(0.6);
                Channels.Get<MenuTransitionEnded>().Broadcast();
                Tick();
                Channels.Get<GameTransitionEnded>().Broadcast();
                break;
        }

        Settle();
        TickSeconds(0.3);
    }

    /// <summary>
    /// Four tools times seven happenings, less the one pair skipped below, makes 27 rows. A new
    /// Happening value joins for each tool by itself.
    /// </summary>
    public static TheoryData<string, Happening> Rows()
    {
        var rows = new TheoryData<string, Happening>();
        foreach (var tool in new[] { "pencil", "stamp", "fill", "eraser" })
        {
            foreach (var happening in Enum.GetValues<Happening>())
            {
                // Opening the colours is choosing a colour to paint with: it ends erasing.
                if (tool == "eraser" && happening == Happening.ColourPanelClosed)
                {
                    continue;
                }

                rows.Add(tool, happening);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_tool_in_hand_keeps_its_button_raised_and_the_badge_shows_what_it_paints(string tool, Happening happening)
    {
        OpenPicture();
        var (choose, module, button) = ToolOf(tool);
        choose();
        Settle();
        // The button moves as it rises, so its place is noted after the movement has had time to
        // end. The comparison further down is exact and would fail on a place taken midway.
        TickSeconds(0.3);
        var chosenAt = button.rect.AnchoredPosition;

        Happen(happening);

        Assert.Same(module, Tool);
        Assert.True(button.Highlighted, tool + " is lowered");
        Assert.True(button.outline.Enabled, tool + " shows no rim");
        Assert.Equal(chosenAt, button.rect.AnchoredPosition);
        // The palette button is in the list too, so opening and closing the colours must leave it
        // lowered.
        var others = new[] { Bar.pencilButton, Bar.stampButton, Bar.fillButton, Bar.eraserButton, Bar.paletteButton };
        Assert.All(others.Where(b => !ReferenceEquals(b, button)), b => Assert.False(b!.Highlighted));
        // The eraser's badge is white; the other tools show the starting colour.
        Assert.Equal(tool == "eraser" ? Color.White : Red, Ui.colorDisplayerImage.Color);
    }

    [Fact]
    public void Leaving_the_eraser_paints_with_the_chosen_colour_again_even_after_a_reopening()
    {
        OpenPicture();
        Ui.SelectEraserButton();
        Settle();
        // Reopening with the eraser in hand is the risky moment: if its white were taken for the
        // chosen colour, the pencil would paint white afterwards.
        Happen(Happening.PictureReopened);
        Ui.SelectBasicLineDrawModule();
        Settle();
        Assert.Same(Ui.basicLinePaintModule, Tool);
        Assert.Equal(Red, Tool!.GetBrushColor());
        Assert.Equal(Red, Ui.colorDisplayerImage.Color);
        Assert.True(Bar.pencilButton!.Highlighted);
        Assert.False(Bar.eraserButton!.Highlighted);
    }

    [Fact]
    public void The_palette_button_is_raised_while_its_panel_is_out()
    {
        OpenPicture();
        Ui.OpenOrCloseColorSelectorPanel();
        Settle();
        // Two buttons are up at once: the palette for its open panel and the pencil for the tool
        // in hand. The tap then puts the panel away and must lower the palette alone.
        Assert.True(Bar.paletteButton!.Highlighted);
        Assert.True(Bar.pencilButton!.Highlighted);
        Happen(Happening.Tap);
        Assert.False(Bar.paletteButton.Highlighted);
        Assert.True(Bar.pencilButton.Highlighted);
    }

    public static TheoryData<string> SizedTools => new() { "pencil", "stamp", "eraser" };

    [Theory]
    [MemberData(nameof(SizedTools))]
    public void Pressing_the_button_of_the_tool_in_hand_shows_its_size(string tool)
    {
        OpenPicture();
        var (choose, module, _) = ToolOf(tool);
        choose();
        Settle();
        // A stroke comes between choosing and pressing again, and the size control has to be
        // closed after it, so its opening below is the work of the press.
        Happen(Happening.Stroke);
        Assert.False(Editor.IsOpen);

        // The stamp's button opens the stamp drawer rather than selecting a module, so its second
        // press is a different call from the one ToolOf uses to choose it.
        Action press = tool switch
        {
            "pencil" => Ui.SelectBasicLineDrawModule,
            "stamp" => Ui.OpenOrCloseBrushTexturesPanel,
            _ => Ui.SelectEraserButton,
        };
        press();
        Settle();

        Assert.True(Editor.IsOpen, "no size control for the " + tool);
        Assert.Same(module, Editor.TargetPaintModule);
        Assert.Same(module, Tool);
        // Moving the slider has to reach the module itself: 0.8 on the slider must read back as a
        // normalized size of 0.8, to three decimals.
        Editor.dependentSlider.Value = 0.8f;
        Assert.Equal(0.8f, module.GetBrushSizeNormalized(), 3);
    }

    [Fact]
    public void A_third_press_on_the_pencil_puts_its_size_away_and_keeps_the_pencil()
    {
        OpenPicture();
        // A picture opens with the pencil in hand, so this call is already the second press and
        // shows the size; the next call is the third.
        Ui.SelectBasicLineDrawModule();
        Settle();
        Assert.True(Editor.IsOpen);
        Ui.SelectBasicLineDrawModule();
        Settle();
        Assert.False(Editor.IsOpen);
        // A closed panel must also leave the list of open ones, not just report itself closed.
        Assert.Empty(Ui.CurrentOpenPanels);
        Assert.Same(Ui.basicLinePaintModule, Tool);
        Assert.True(Bar.pencilButton!.Highlighted);
    }

    [Fact]
    public void A_second_press_on_the_bucket_shows_its_patterns_and_a_pattern_is_what_the_bucket_fills_with()
    {
        OpenPicture();
        // The first press takes the bucket in hand and leaves the drawer shut; the second opens
        // it, and the press after the pattern is picked closes it again without putting the bucket
        // down.
        Ui.SelectFillModule();
        Settle();
        Assert.False(Ui.patternDrawerPanel!.IsOpen);
        Ui.SelectFillModule();
        Settle();
        Assert.True(Ui.patternDrawerPanel.IsOpen);

        Ui.ButtonPatternSelect(Colvia.PaintSystem.FillPattern.Hearts);
        Settle();
        var bucket = (Colvia.PaintSystem.FillPaintModule)Ui.fillPaintModule!;
        Assert.Equal(Colvia.PaintSystem.FillPattern.Hearts, bucket.pattern);
        Assert.Same(bucket, Tool);
        Assert.True(Ui.patternDrawerPanel.IsOpen, "the drawer stays out while the child picks");
        Ui.SelectFillModule();
        Settle();
        Assert.False(Ui.patternDrawerPanel.IsOpen);
        Assert.True(Bar.fillButton!.Highlighted);
    }

    public static TheoryData<string, bool> Previews => new()
    {
        // The stamp, and whether its preview keeps the picture's own colours.
        { "sprite-rainbow", true },
        { "sprite-candy", true },
        { "mask-star", false },
        { "mask-heart", false },
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void The_size_preview_shows_the_print_a_stamp_makes_in_the_colours_it_makes_it(string stamp, bool ownColours)
    {
        OpenPicture();
        // Single makes the test fail if a stamp is missing or its name is used twice.
        var brush = Brushes.Stamps(World, ContentRoot).Single(b => b.Name == stamp);
        Ui.OpenOrCloseBrushTexturesPanel();
        Settle();
        Ui.ButtonBrushTextureSelect(brush);
        Settle();

        // The preview has to use the sprite made for painting, not the one made for the interface.
        // White leaves a picture stamp in its own colours, while a mask takes the colour in hand,
        // so "mask-star" is expected in red.
        Assert.Same(brush.BrushSpriteForPaint, Editor.brushTextureImage.Sprite);
        Assert.Equal(ownColours ? Color.White : Red, Editor.brushTextureImage.Color);
    }

    [Fact]
    public void The_erasers_preview_is_a_round_white_blob()
    {
        OpenPicture();
        Ui.SelectEraserButton();
        Settle();
        // The eraser has no stamp of its own to show, so the default brush's interface sprite is
        // expected, in white whatever the chosen colour.
        Assert.Same(Editor.defaultPaintBrush!.BrushSpriteForUI, Editor.brushTextureImage.Sprite);
        Assert.Equal(Color.White, Editor.brushTextureImage.Color);
    }
}
