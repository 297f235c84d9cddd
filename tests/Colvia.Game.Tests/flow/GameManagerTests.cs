/*
 * Tests how GameManager counts finished pictures and when it asks for a rating. The tests speak to
 * it only through two channels: LevelCompleted raises the stored count, and MenuTransitionEnded is
 * the moment at which the rating may be asked. A recording prompt counts the requests, and it is
 * registered before the manager is made.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.SceneManagement;
using Colvia.Testing;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.Flow;

public sealed class GameManagerTests : WorldTest
{
    private readonly RecordingPrompt _prompt = new();

    /// <summary>
    /// The manager gets the same channel instances that FinishPicture and BackToMenu broadcast on,
    /// which is how the helpers reach it.
    /// </summary>
    private GameManager MakeManager() => Make("managers").AddComponent<GameManager>(m =>
    {
        m.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
        m.onLevelCompleted = Channels.Get<LevelCompleted>();
    });

    private static void FinishPicture() => Channels.Get<LevelCompleted>().Broadcast(DataAsset.Create<Colvia.Data.LevelData>(l =>
    {
        l.levelImageID = "picture";
        l.dataStorer = DataAsset.Create<Colvia.Data.DataStorer>();
    }));

    private static void BackToMenu() => Channels.Get<MenuTransitionEnded>().Broadcast();

    [Fact]
    public void Creation_sets_the_pacing_and_resets_the_count_left_by_the_last_run()
    {
        World.Settings.SetInt(GameManager.TotalLevelPlayedKey, 5);

        MakeManager();

        // The fallback of -1 tells a stored 0 from a missing key: the count must be written back
        // as 0, not just deleted.
        Assert.Equal(0, World.Settings.GetInt(GameManager.TotalLevelPlayedKey, -1));
        Assert.Equal(60, World.Application.TargetFrameRate);
        Assert.Equal(0, World.Application.VSyncCount);
    }

    [Fact]
    public void The_rating_is_asked_once_after_the_first_finished_picture()
    {
        RateUsPrompt.Register(_prompt);
        MakeManager();

        // A return to the menu with no picture finished must not ask.
        BackToMenu();
        Assert.Equal(0, _prompt.Asked);

        FinishPicture();
        BackToMenu();
        FinishPicture();
        BackToMenu();

        // The second finished picture still raises the count to 2 but brings no second request.
        Assert.Equal(1, _prompt.Asked);
        Assert.Equal(2, World.Settings.GetInt(GameManager.TotalLevelPlayedKey));
    }

    [Fact]
    public void Returning_with_two_pictures_finished_one_after_the_other_asks_once()
    {
        RateUsPrompt.Register(_prompt);
        MakeManager();

        // The count goes from 0 to 2 before the menu is seen, so a trigger that waited for a count
        // of exactly 1 on return would miss its chance.
        FinishPicture();
        FinishPicture();
        BackToMenu();
        BackToMenu();

        Assert.Equal(1, _prompt.Asked);
    }

    [Fact]
    public void Without_a_rating_prompt_the_trigger_warns_and_goes_on()
    {
        MakeManager();

        FinishPicture();
        BackToMenu();
        BackToMenu();

        // Two returns give a single warning, so the trigger is used up even when there is no
        // prompt to show.
        Assert.Single(Warnings, w => w.Contains("no rate-us prompt", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_disabled_manager_neither_counts_nor_asks()
    {
        RateUsPrompt.Register(_prompt);
        var manager = MakeManager();
        // Disabling has to detach the manager from both channels, since the broadcasts below still
        // go out.
        manager.Enabled = false;

        FinishPicture();
        BackToMenu();

        Assert.Equal(0, World.Settings.GetInt(GameManager.TotalLevelPlayedKey));
        Assert.Equal(0, _prompt.Asked);
    }

    private sealed class RecordingPrompt : IRateUsPrompt
    {
        public int Asked { get; private set; }

        public void TryShowRateUs() => Asked++;
    }
}
