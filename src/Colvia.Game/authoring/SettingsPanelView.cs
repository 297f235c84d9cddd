// In the managers' scene: the settings popup over every screen, with the music and sounds sliders. It
// flies out of the menu's gear and back; any settings button opens it through SettingsButtonPressed.
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using QumoTools.QumoUI.SettingsPanel;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>
/// Builds the settings popup in code and hands its parts to a SettingsPanel component, which
/// receives the sliders, fills, close button, audio settings and the opened and closed channels.
/// Build lays out a canvas, a full-size backdrop root and the card on it, calling VolumeRow once
/// for music and once for sounds. Controls are made first because the component takes references to
/// them. The class keeps no state of its own beyond constants and fixed colours; the finished panel
/// is also registered with the world's ClosablePanels.
/// </summary>
internal static class SettingsPanelView
{
    /// <summary>Above the menu and the painting screen, below the rating prompt.</summary>
    public const int SortOrder = 100;

    public const float TrackWidth = 380;
    /// <summary>
    /// Half of this, divided by the card sprite's corner radius, gives the slice scale of the track
    /// and bar: 48 / 2 / 48 = 0.5, so corners of 24 units and fully round ends.
    /// </summary>
    public const float TrackHeight = 48;

    /// <summary>Where the panel rests while closed: on the menu's settings gear (top right).</summary>
    public static Vector2 RestingPlace { get; } = new(550, 310);

    public static Color Backdrop { get; } = new(0.13f, 0.12f, 0.3f, 0.45f);
    public static Color Cream { get; } = Hex("#FFF8E7");
    public static Color Blue { get; } = Hex("#5C7CFA");

    public static SettingsPanel Build(World world)
    {
        var canvas = RootCanvas("SettingsCanvas", SortOrder);
        var panelRoot = Stretch("SettingsPanelRoot", canvas.RectTransform);
        panelRoot.SceneObject.AddComponent<Image>(i => i.Color = Backdrop);

        var panel = Rect("SettingsPanel", panelRoot, Centre, RestingPlace, new Vector2(680, 470));
        Card(panel, Blue);
        // The inner card is 28 units smaller each way, which leaves a 14-unit blue rim. It ignores
        // raycasts, so the outer card behind it is the one hit.
        Card(Rect("Inside", panel, Centre, Vector2.Zero, new Vector2(652, 442)), Cream).RaycastTarget = false;
        // Anchored to the panel's top edge but pivoted at its own centre, so 65 of its 130 units
        // stand above the card.
        var badge = Rect("Badge", panel, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(130, 130), Centre);
        Circle(badge, Blue).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, Vector2.Zero, new Vector2(84, 84)), Icons.Get(world, "settings"));
        Label(Rect("Title", panel, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(500, 60), Centre), "settings_title", 46, MenuScene.Ink, "Settings");

        var (music, musicFill) = VolumeRow(world, panel, "Music", "music", "settings_music", "Music", Hex("#FF6B6B"), 20);
        var (sfx, sfxFill) = VolumeRow(world, panel, "Sounds", "sound", "settings_sound", "Sounds", Hex("#3DDC84"), -140);
        // No click action is passed here: the button goes to SettingsPanel as disableButton below.
        // RoundButton still adds the click sound.
        var close = RoundButton("CloseButton", panel, new Vector2(1, 1), new Vector2(-14, -14), 104, Hex("#FF6B6B"), Icons.Get(world, "close"), null).WithId("settings-close");
        // For grown-ups: the licences, behind the grown-up check.
        var about = AboutPanelView.Build(world, () => world.Resources.Load<string>(AboutText.ResourcePath) ?? "");
        // With a null icon the image stays clear, and the label below supplies the "i" instead.
        var aboutButton = RoundButton("AboutButton", panel, new Vector2(0, 1), new Vector2(14, -14), 104, Blue, null, about.Open).WithId("settings-about");
        Label(Rect("Label", aboutButton.Transform, Centre, Vector2.Zero, new Vector2(90, 90)), "settings_about_button", 60, Color.White, "i");

        ProfilesView.SettingsButton(world, panel);
        // The component sits on the canvas object, not under panelRoot, which it is handed as a
        // separate object.
        var settings = canvas.SceneObject.AddComponent<SettingsPanel>(p =>
        {
            p.settingsPanel = panel;
            p.panelRoot = panelRoot.SceneObject;
            p.disableButton = close;
            p.musicSlider = music;
            p.sfxSlider = sfx;
            p.musicSliderFillRect = musicFill;
            p.sfxSliderFillRect = sfxFill;
            p.audioSettings = AudioObjects.Settings;
            p.onSettingsButtonPressed = Channels.Get<SettingsButtonPressed>();
            p.onSettingsPanelClosed = Channels.Get<SettingsPanelClosed>();
        });
        // Uses the same SortOrder as the canvas, so the two stay in step if the constant changes.
        ClosablePanels.Of(world).Add(settings, SortOrder, () => settings.IsActive, settings.DisableSettingsPanel);
        return settings;
    }

    /// <summary>A big round icon and a slider with a coloured fill and a round knob.</summary>
    private static (Slider Slider, RectTransform Fill) VolumeRow(World world, RectTransform panel, string name, string icon, string key, string fallback, Color colour, float y)
    {
        var badge = Rect(name + "Icon", panel, Centre, new Vector2(-220, y), new Vector2(120, 120));
        Circle(badge, colour).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, Vector2.Zero, new Vector2(80, 80)), Icons.Get(world, icon));
        Label(Rect(name + "Label", panel, Centre, new Vector2(70, y + 52), new Vector2(TrackWidth, 44)), key, 32, MenuScene.Ink, fallback);

        // Centred at x 70, the track runs from -120 to 260, clear of the icon, which ends at -160.
        var track = Rect(name + "Slider", panel, Centre, new Vector2(70, y - 10), new Vector2(TrackWidth, TrackHeight));
        Card(track, Hex("#E3E6F0"), TrackHeight / 2 / Shapes.CardRadius);
        // Anchor and pivot are both on the left edge, so a change of width moves only the right
        // end.
        var fill = Rect("Fill", track, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(TrackWidth, TrackHeight), new Vector2(0, 0.5f));
        // Pinned to the fill's right edge with a size of its own, so resizing the fill shifts the
        // bar and does not squeeze its rounded ends.
        var bar = Rect("Bar", fill, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(TrackWidth, TrackHeight), new Vector2(1, 0.5f));
        Card(bar, colour, TrackHeight / 2 / Shapes.CardRadius).RaycastTarget = false;

        var knob = Rect("Knob", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84), Centre);
        Circle(knob, colour);
        Circle(Rect("Middle", knob, Centre, Vector2.Zero, new Vector2(56, 56)), Color.White).RaycastTarget = false;
        // The id comes from the row's name, "Music" giving "settings-music", so renaming a row
        // changes it. The slider knows only the knob; the fill is returned for SettingsPanel.
        var slider = track.SceneObject.AddComponent<Slider>(s => s.HandleRect = knob).WithId("settings-" + name.ToLowerInvariant());
        return (slider, fill);
    }
}
