/*
 * Tests the menu when a saved thumbnail is damaged, never finishes loading, or is written after
 * the menu was shown. The files are prepared on disk first, and the menu is then loaded through
 * the base class. The table textures, warnings and the moment the canvas appears show whether one
 * bad picture affects the rest.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Game.Tests.Levels;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

/// <summary>The menu over saved thumbnails that are damaged, slow, or new since it was shown.</summary>
public sealed class MenuSavedThumbnailTests : MenuWorld
{
    [Theory]
    [InlineData("huge header")]
    [InlineData("truncated")]
    [InlineData("unreadable")]
    public void A_table_whose_saved_thumbnail_is_bad_shows_the_default_one_and_still_opens(string fault)
    {
        var bad = SavedPicture();
        SavedFileFaultTests.Damage(bad.LevelTumbnailPath!, fault);
        LoadMenu([bad, SavedPicture()], [Picture()], [Picture()]);

        TickUntilMenuShown();

        Assert.Same(World.Resources.Load<Texture>(bad.defaultTumbnailPath), Table(0, 0).levelTumbnailImage.Texture);
        Assert.True(Table(0, 0).tablePlayButton.Interactable);
        Assert.Contains(Warnings, w => w.Contains(bad.LevelTumbnailPath!, StringComparison.Ordinal));
        // The healthy neighbour must still get its saved thumbnail, so one damaged file does not
        // push the whole category back to defaults.
        Assert.Equal(512, Table(0, 1).levelTumbnailImage.Texture!.Width);
    }

    [Fact]
    public void A_saved_thumbnail_that_never_arrives_does_not_keep_the_menu_hidden()
    {
        var slow = SavedPicture();
        // The file gives way to a named pipe at the same path. Opening a pipe for reading blocks
        // until someone opens it for writing, which makes a load that never ends.
        File.Delete(slow.LevelTumbnailPath!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [slow.LevelTumbnailPath!]))
        {
            mkfifo.WaitForExit();
        }

        try
        {
            LoadMenu([slow], [Picture()], [Picture()]);
            TickSeconds(UI_Manager.TablesWaitTimeout - 1);
            Assert.False(Menu.menuCanvas.Enabled);

            // The pipe read is still in flight, so waiting for background work here would never
            // finish.
            TickUntilMenuShown(waitForBackground: false);

            Assert.Contains(Warnings, w => w.Contains("only 2 of 3 drawing tables", StringComparison.Ordinal));
        }
        finally
        {
            // Opening the pipe for writing and closing it at once gives the blocked reader an end
            // of file. Without this the background read would outlive the test, even when an
            // assertion fails.
            using (new FileStream(slow.LevelTumbnailPath!, FileMode.Open, FileAccess.Write))
            {
            }

            TickUntil(() => World.MainThread.BackgroundWorkInFlight == 0);
        }
    }

    [Fact]
    public void A_picture_kept_without_finishing_shows_its_new_thumbnail_when_the_menu_is_back()
    {
        var level = Picture();
        LoadMenu([level], [Picture()], [Picture()]);
        TickUntilMenuShown();
        var before = Table(0, 0).levelTumbnailImage.Texture;
        var finished = 0;
        // Counting completions proves that the refresh came from the menu transition and not from
        // a finished picture.
        Channels.Get<LevelCompleted>().RegisterListener<LevelData>(_ => finished++);

        Save(level);
        Channels.Get<MenuTransitionEnded>().Broadcast();
        TickUntil(() => Table(0, 0).levelTumbnailImage.Texture is Texture { Width: 512 }, because: "the kept picture's thumbnail is shown");

        Assert.NotSame(before, Table(0, 0).levelTumbnailImage.Texture);
        Assert.Equal(0, finished);
    }
}
