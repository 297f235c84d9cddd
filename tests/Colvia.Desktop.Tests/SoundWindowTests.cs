namespace Colvia.Desktop.Tests;

/// <summary>The game with its sound on whatever this machine has (often no audio device at all): it starts, opens the settings and quits.</summary>
public sealed class SoundWindowTests : GameScenario
{
    [SkippableFact]
    public void The_gear_opens_and_closes_the_settings_and_the_game_quits_cleanly_with_or_without_a_sound_device()
    {
        StartGame();

        // The settings panel's red close button sits where the closed menu shows no red at all.
        static int RedAtCloseButton(Screenshot s) => s.Count(930, 140, 72, 72, GameLayout.IsPaintRed);
        var before = RedAtCloseButton(Display.Shoot());
        Check(before < 100, "before", $"{before} red pixels at the close button before the settings opened");
        Press(GameLayout.SettingsButton);
        WaitForScreen(s => RedAtCloseButton(s) > 2500, "open", "the settings panel's close button did not show");

        // The close button takes clicks once the panel has fully opened.
        Press((966, 178));
        WaitForScreen(s => RedAtCloseButton(s) < 100, "closed", "the settings panel did not close");

        QuitGame();
        Assert.True(Game.Lines.Count(l => l.Contains("without sound", StringComparison.Ordinal)) <= 1, "the missing device is reported once at most");
    }
}
