// Scene 5, resident: the painting screen's interface over the render canvas. InGameUIManager drives the
// tool bar (BrushButtonsCanvas, sliding in from the right), the main buttons (InGameMainButtonsPanel: home
// and reset from the left, settings and done from the right), the colour swatches and the stamps
// (sliding up from the bottom), the brush editor with its preview and size slider, the invisible eraser
// panel, the level end panel and the saved-painting overlay.
using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using QumoTools.QumoUI.SettingsPanel;
using QumoTools.TexturePaintSystem.Core;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

internal static class InGameScene
{
    public const int Index = 5;

    /// <summary>Above the render canvas.</summary>
    public const int SortOrder = 20;

    /// <summary>
    /// These colours are shared with the level end overlays: DoneGreen also paints the Next button
    /// and the saved mark, HomeOrange the Save button, so a change here shows there too.
    /// </summary>
    public static Color HomeOrange { get; } = Hex("#FF9F43");
    public static Color ResetRed { get; } = Hex("#FF6B6B");
    public static Color SettingsBlue { get; } = Hex("#5C7CFA");
    public static Color DoneGreen { get; } = Hex("#3DDC84");
    public static Color HistoryPurple { get; } = Hex("#9775FA");

    public static void Register(World world, string contentRoot) => world.Scenes.Register(Index, "InGame", _ =>
    {
        var canvas = RootCanvas("InGameCanvas", SortOrder);
        var root = canvas.RectTransform;
        var ui = canvas.SceneObject.AddComponent<InGameUIManager>();
        var stamps = Brushes.Stamps(world, contentRoot);
        var line = PaintTools.Line();
        var stamp = PaintTools.Stamp(stamps.Count > 0 ? stamps[0] : null);
        // The eraser's mark is a round blob of the unpainted white, as the line's is of its colour.
        var eraser = PaintTools.Eraser(Brushes.Line(world, contentRoot));

        var main = MainButtons(root, ui);
        var tools = InGameToolPanels.ToolBar(root, ui);
        var colours = InGameToolPanels.ColourPanel(root, ui);
        var textures = InGameToolPanels.StampPanel(root, ui, stamps);
        var drawer = PaintTools.Drawer(name => QumoTools.AudioManagement.GameSounds.Current.Clip(name));
        var drawerPanel = InGameToolPanels.DrawerPanel(root, ui, PaintTools.DrawerButtons(line, drawer));
        var patternPanel = InGameToolPanels.PatternPanel(root, ui);
        var editor = InGameToolPanels.BrushEditor(root, Brushes.Line(world, contentRoot));
        InGameToolPanels.Arrange(root, size => InGameLayout.PlaceEditor(editor.rootRect, textures.rootRect, size, InGameToolPanels.ToolCount));
        InGameToolPanels.Arrange(root, size => InGameLayout.ReservePictureRoom(world, size, canvas.ScaleFactor, [colours.rootRect, textures.rootRect], InGameToolPanels.ToolCount));
        var eraserPanel = InGameToolPanels.EraserPanel(root);
        var (levelEnd, feedback) = LevelEnd(root, ui);

        ui.colorDisplayerImage = tools.ColourDisplay;
        ui.levelDataHolder = SharedAssets.Get<LevelDataHolder>();
        ui.levelEndPanel = levelEnd;
        ui.brushEditorPanel = editor;
        ui.brushTextureSelectorCanvas = textures;
        ui.brushDrawerPanel = drawerPanel;
        ui.patternDrawerPanel = patternPanel;
        ui.drawerBrushes = [.. drawer.brushes];
        ui.brushColorSelectorCanvas = colours;
        ui.brushButtonsPanel = tools.Bar;
        tools.Bar.colourPanel = colours;
        ui.eraserPanel = eraserPanel;
        ui.mainButtonsPanel = main.Panel;
        ui.eraserPaintModule = eraser;
        ui.basicLinePaintModule = line;
        ui.fillPaintModule = PaintTools.Fill();
        ui.textureBrushPaintModule = stamp;
        WireChannels(ui);
        ui.resetConfirmation = main.Reset;
        ui.savedImageFeedbackPanel = feedback;
        if (Pictures.PictureCatalogue.Current is { } pictures)
        {
            ui.followingPicture = pictures.After;
        }
    });

    /// <summary>The level end panel with its share chooser, under the saved-painting overlay.</summary>
    private static (LevelEndPanel Panel, SavedImageFeedbackPanel Feedback) LevelEnd(RectTransform root, InGameUIManager ui)
    {
        var feedback = InGameLevelEnd.Feedback(root);
        var levelEnd = InGameLevelEnd.Panel(root, ui, feedback);
        InGameLevelEnd.ShareChooser(root).onNothingOpened = levelEnd.ButtonSaveDrawedImage;
        feedback.Transform.SetAsLastSibling();
        return (levelEnd, feedback);
    }

    /// <summary>The channels the painting screen's manager hears and speaks on.</summary>
    private static void WireChannels(InGameUIManager ui)
    {
        ui.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
        ui.onGameTransitionEnded = Channels.Get<GameTransitionEnded>();
        ui.onLevelCompleted = Channels.Get<LevelCompleted>();
        ui.onPaintStarted = Channels.Get<PaintStarted>();
        ui.onLevelImagePaintCompleted = Channels.Get<LevelImagePaintCompleted>();
        ui.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
        ui.onSwitchActivePaintModuleDemanded = Channels.Get<SwitchActivePaintModuleDemanded>();
        ui.onSettingsButtonPressed = Channels.Get<SettingsButtonPressed>();
        ui.onResetButtonPressed = Channels.Get<ResetButtonPressed>();
        ui.onLevelImageSaveFailed = Channels.Get<LevelImageSaveFailed>();
    }

    private static (InGameMainButtonsPanel Panel, ResetConfirmation Reset) MainButtons(RectTransform root, InGameUIManager ui)
    {
        var rect = Stretch("MainButtons", root);
        var canvas = NestedCanvas(rect);
        var world = root.SceneObject.World;

        // Each button sits in a slot reaching to its screen edge, so a slot's own width takes it fully off screen.
        var home = Slot("HomeSlot", rect, new Vector2(0, 1));
        RoundButton("HomeButton", home, Centre, Vector2.Zero, 116, HomeOrange, Icons.Get(world, "home"), ui.ButtonBackMenu).WithId("home");
        PadlockView.Build(home);
        var reset = Slot("ResetSlot", rect, new Vector2(0, 0));
        var resetButton = RoundButton("ResetButton", reset, Centre, Vector2.Zero, 108, ResetRed, Icons.Get(world, "reset"), ui.ButtonReset).WithId("reset");
        var confirmation = ResetCheck(resetButton);
        var settings = Slot("SettingsSlot", rect, new Vector2(1, 1));
        // The gear steps aside while the settings panel it opens is out, as in the menu.
        var settingsPressed = Channels.Get<SettingsButtonPressed>();
        var settingsButton = BroadcastButtons.Round("SettingsButton", settings, Centre, Vector2.Zero, 100, SettingsBlue, Icons.Get(world, "settings"), settingsPressed, [Channels.Get<SettingsPanelClosed>()], [settingsPressed]).WithButtonId("settings");
        PadlockView.GuardSettings(settingsButton, settingsPressed);
        var done = Slot("DoneSlot", rect, new Vector2(1, 0));
        RoundButton("DoneButton", done, Centre, Vector2.Zero, 140, DoneGreen, Icons.Get(world, "done"), ui.ButtonApply).WithId("done");
        var history = HistoryButtons(rect);

        var panel = rect.SceneObject.AddComponent<InGameMainButtonsPanel>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
            p.homeButtonRect = home;
            p.doneButtonRect = done;
            p.resetButtonRect = reset;
            p.settingsButtonRect = settings;
            p.historyButtonsRect = history;
        });
        return (panel, confirmation);
    }

    /// <summary>Undo and redo, side by side right of the home button, flying in with it.</summary>
    private static RectTransform HistoryButtons(RectTransform parent)
    {
        var world = parent.SceneObject.World;
        var slot = Rect("HistorySlot", parent, new Vector2(0, 1), Vector2.Zero, new Vector2(400, 160), new Vector2(0, 1));
        var undo = RoundButton("UndoButton", slot, new Vector2(0, 0.5f), new Vector2(225, 0), 96, HistoryPurple, Icons.Get(world, "undo"), Channels.Get<UndoButtonPressed>().Broadcast).WithId("undo");
        var redo = RoundButton("RedoButton", slot, new Vector2(0, 0.5f), new Vector2(335, 0), 96, HistoryPurple, Icons.Get(world, "redo"), Channels.Get<RedoButtonPressed>().Broadcast).WithId("redo");
        slot.SceneObject.AddComponent<HistoryButtons>(h =>
        {
            h.undoButton = undo;
            h.redoButton = redo;
            h.undoIcon = undo.Transform.GetChild(0).SceneObject.GetComponent<Image>();
            h.redoIcon = redo.Transform.GetChild(0).SceneObject.GetComponent<Image>();
            h.onPaintHistoryChanged = Channels.Get<PaintHistoryChanged>();
        });
        return slot;
    }

    /// <summary>
    /// The corner is both anchor and pivot, so the slot lies flush with two screen edges. A 116
    /// wide button centred in it keeps (170 - 116) / 2 = 27 units from the side and (160 - 116) / 2
    /// = 22 from the top or bottom.
    /// </summary>
    private static RectTransform Slot(string name, RectTransform parent, Vector2 corner) =>
        Rect(name, parent, corner, Vector2.Zero, new Vector2(170, 160), corner);

    /// <summary>The reset button's question: the face wobbles and a green check mark appears on it.</summary>
    private static ResetConfirmation ResetCheck(Button resetButton)
    {
        var face = (RectTransform)resetButton.Transform;
        var check = Rect("ConfirmCheck", resetButton.Transform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(62, 62), Centre);
        Circle(check, Color.White).RaycastTarget = false;
        SpriteImage(Rect("Icon", check, Centre, Vector2.Zero, new Vector2(46, 46)), Icons.Get(resetButton.SceneObject.World, "done"));
        return resetButton.SceneObject.AddComponent<ResetConfirmation>(r =>
        {
            r.wobbleRect = face;
            r.checkMark = check.SceneObject;
        });
    }
}
