namespace Colvia.Desktop.Tests;

/// <summary>The settings panel in a real window: a slider moved stays where it was put after a restart.</summary>
public sealed class SettingsEndToEndTests : GameScenario
{
    // The music slider's track and knob, with a margin for the knob's ring.
    private static readonly (int X, int Y, int Width, int Height) _musicSlider = (500, 345, 420, 90);

    [SkippableFact]
    public void A_volume_moved_in_the_settings_is_kept_after_a_restart()
    {
        StartGame();
        var untouched = OpenSettings();

        // A press near the start of the music track puts the knob there.
        var (left, right, y) = GameLayout.Settings.Music;
        Press((left + ((right - left) / 5), y));
        var moved = Display.Shoot();
        var (from, to) = (Knob(untouched), Knob(moved));
        Check(Math.Abs(to - from) > 40, "slider-moved", $"the music slider's knob stayed at x {from} (now {to})");
        Press(GameLayout.Settings.Close);
        WaitForScreen(s => Changed(s, moved, _musicSlider.X, _musicSlider.Y, _musicSlider.Width, _musicSlider.Height) > 1500, "settings-closed", "the settings panel did not close");
        QuitGame();

        StartGame();
        OpenSettings();
        WaitForScreen(s => Math.Abs(Knob(s) - to) <= 6, "slider-kept", $"after a restart the music slider's knob is not at x {to}, where it was put", seconds: 5);
        Assert.Empty(Game.Faults);
    }

    /// <summary>The middle of the white knob on the music track, in screen x (-1000 when none shows).</summary>
    private static int Knob(Screenshot s)
    {
        var (left, right, y) = GameLayout.Settings.Music;
        var white = Enumerable.Range(left - 20, right - left + 40).Where(x => s[x, y].DistanceTo(GameLayout.Paper) < 8).ToArray();
        return white.Length < 20 ? -1000 : (white.Min() + white.Max()) / 2;
    }

    /// <summary>Presses the gear on the menu and waits for the panel with its sliders.</summary>
    private Screenshot OpenSettings()
    {
        var menu = Display.Shoot();
        Press(GameLayout.SettingsButton);
        return WaitForScreen(s => Changed(s, menu, _musicSlider.X, _musicSlider.Y, _musicSlider.Width, _musicSlider.Height) > 3000, "settings", "the settings panel did not open");
    }
}
