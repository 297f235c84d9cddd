/*
 * Drives a real settings panel through its channels, its close button's method and its sliders,
 * and watches the state, the broadcasts and the stored volumes. Panel() builds the panel, loads
 * the volumes and then starts recording, so a test that needs a stored value must set it before
 * calling Panel(). Opening and closing are animated, which is why the tests move time on in steps
 * and read State between them.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Testing;
using QumoTools.AudioManagement;
using QumoTools.QumoUI.SettingsPanel;

namespace Colvia.Game.Tests.Audio;

public sealed class SettingsPanelTests : WorldTest
{
    private readonly List<float> _musicBroadcasts = new();
    private int _closedBroadcasts;

    private SettingsPanel Panel()
    {
        SettingsPanel panel = null!;
        World.Build(() => panel = SettingsPanelView.Build(World));
        // The listeners are registered after the load, so nothing broadcast while building and
        // loading is recorded.
        AudioObjects.Settings.LoadSettings(AudioObjects.SfxVolumeKey, AudioObjects.MusicVolumeKey);
        Channels.Get<MusicVolumeChanged>().RegisterListener<float>(_musicBroadcasts.Add);
        Channels.Get<SettingsPanelClosed>().RegisterListener(() => _closedBroadcasts++);
        Tick();
        return panel;
    }

    private static void PressSettings() => Channels.Get<SettingsButtonPressed>().Broadcast();

    /// <summary>
    /// Shown needs both the root and the panel object active; CloseUsable turns true only when the
    /// opening has finished and false as soon as closing begins.
    /// </summary>
    private static (bool Active, bool Shown, bool CloseUsable) State(SettingsPanel p) =>
        (p.IsActive, p.panelRoot.ActiveSelf && p.settingsPanel.SceneObject.ActiveSelf, p.disableButton.Interactable);

    [Fact]
    public void Escape_home_or_back_close_the_open_panel_as_its_cross_does()
    {
        var panel = Panel();
        PressSettings();
        TickSeconds(0.6);
        Assert.Equal((true, true, true), State(panel));

        KeyCommands.Of(World).Feed([KeyCommand.Close]);
        // No frame runs between the two feeds, so the close must register although the key is
        // already let go by the next tick.
        KeyCommands.Of(World).Feed([]);
        TickSeconds(0.6);
        Assert.Equal((false, false, false), State(panel));
        Assert.Equal(1, _closedBroadcasts);
    }

    [Fact]
    public void The_panel_goes_closed_opening_open_closing_closed_and_announces_each_close_once()
    {
        var panel = Panel();
        Assert.Equal((false, false, false), State(panel));

        PressSettings();
        Assert.Equal((true, true, false), State(panel));
        // A second press during the opening must change nothing: the panel is still growing after
        // 0.25 s and fully open by 0.55 s.
        PressSettings();
        TickSeconds(0.25);
        Assert.Equal((true, true, false), State(panel));
        Assert.InRange(panel.settingsPanel.LocalScale.X, 0.05f, 0.99f);

        TickSeconds(0.3);
        Assert.Equal((true, true, true), State(panel));
        Assert.Equal(Vector2.Zero, panel.settingsPanel.AnchoredPosition);
        PressSettings();
        Assert.Equal((true, true, true), State(panel));

        panel.DisableSettingsPanel();
        Assert.Equal((true, true, false), State(panel));
        // Pressing settings during the closing must not reopen the panel. The close is announced
        // when the animation ends, not when it starts, hence 0 broadcasts at 0.25 s and 1 at 0.55
        // s.
        PressSettings();
        TickSeconds(0.25);
        Assert.Equal(0, _closedBroadcasts);
        TickSeconds(0.3);
        Assert.Equal((false, false, false), State(panel));
        Assert.Equal(1, _closedBroadcasts);
        Assert.Equal(SettingsPanelView.RestingPlace, panel.settingsPanel.AnchoredPosition);

        // Closing a panel that is already closed is ignored, so the count stays at 1 even a second
        // later.
        panel.DisableSettingsPanel();
        TickSeconds(1);
        Assert.Equal(1, _closedBroadcasts);
    }

    [Fact]
    public void On_a_first_run_both_sliders_open_at_the_middle_with_fills_half_a_width_to_the_left()
    {
        var panel = Panel();
        PressSettings();

        Assert.Equal(0.5f, panel.musicSlider.Value);
        Assert.Equal(0.5f, panel.sfxSlider.Value);
        Assert.Equal(-SettingsPanelView.TrackWidth / 2, panel.musicSliderFillRect.AnchoredPosition.X);
        Assert.Equal(-SettingsPanelView.TrackWidth / 2, panel.sfxSliderFillRect.AnchoredPosition.X);
    }

    [Fact]
    public void Moving_the_music_slider_broadcasts_stores_and_then_places_the_fill()
    {
        var panel = Panel();
        PressSettings();
        TickSeconds(0.6);
        // Drops whatever the opening broadcast, so the list holds only the slider's own move.
        _musicBroadcasts.Clear();
        var fillAtBroadcast = float.NaN;
        // Reads the fill at the moment of the broadcast; it must still be at the old half-width
        // place, which proves that listeners run before the fill is moved.
        Channels.Get<MusicVolumeChanged>().RegisterListener<float>(_ => fillAtBroadcast = panel.musicSliderFillRect.AnchoredPosition.X);

        panel.musicSlider.Value = 0.2f;

        Assert.Equal(new[] { 0.2f }, _musicBroadcasts);
        Assert.Equal(0.2f, World.Settings.GetFloat(AudioObjects.MusicVolumeKey));
        Assert.Equal(-SettingsPanelView.TrackWidth / 2, fillAtBroadcast);
        // The fill slides left by the part of the track that is not filled: at 0.2 it sits at -0.8
        // of the track width, at 1 it would sit at 0.
        Assert.Equal((SettingsPanelView.TrackWidth * 0.2f) - SettingsPanelView.TrackWidth, panel.musicSliderFillRect.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// The fill's offset in track widths is the clamped slider value minus 1: 1.7 clamps to 1 and
    /// gives 0, -0.4 clamps to 0 and gives -1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f, 0f)]
    [InlineData(-0.4f, 0f, -1f)]
    public void Stored_volumes_out_of_range_open_the_slider_at_its_end(float stored, float slider, float fillWidths)
    {
        World.Settings.SetFloat(AudioObjects.SfxVolumeKey, stored);
        var panel = Panel();
        PressSettings();

        Assert.Equal(slider, panel.sfxSlider.Value);
        Assert.Equal(fillWidths * SettingsPanelView.TrackWidth, panel.sfxSliderFillRect.AnchoredPosition.X);
        // Clamping affects only what is shown; opening the panel must not write the clamped value
        // back.
        Assert.Equal(stored, World.Settings.GetFloat(AudioObjects.SfxVolumeKey));
    }
}
