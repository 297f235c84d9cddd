/*
 * Runs the real menu scene through loading, category navigation, thumbnail refresh, language
 * change and the return from a game. Each test makes pictures, passes them to LoadMenu by category
 * and usually ticks until the menu canvas is enabled, since loading goes on over several frames.
 * After that it calls the menu's button methods directly or broadcasts on the channels, and reads
 * panels, tables and the pointer blocker to see the result.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Localization;

namespace Colvia.Game.Tests.UI;

public sealed class MainMenuTests : MenuWorld
{
    /// <summary>
    /// The first pictures of the list, as many as saved says, get a thumbnail on disk; the others
    /// have only their default one.
    /// </summary>
    private List<LevelData> Pictures(int n, int saved = 0) =>
        Enumerable.Range(0, n).Select(i => i < saved ? SavedPicture() : Picture()).ToList();

    [Fact]
    public void The_menu_is_shown_once_on_the_category_panel_after_the_last_of_24_thumbnails()
    {
        LoadMenu(Pictures(10, saved: 2), Pictures(8), Pictures(6, saved: 1));
        Assert.False(Menu.menuCanvas.Enabled);

        var shownAt = new List<(int Ready, int Total)>();
        var was = false;
        // Records the load counters only when the canvas turns from hidden to shown. A single
        // entry of (24, 24) therefore means that the menu did not appear with, say, 23 of its 10 +
        // 8 + 6 tables ready.
        void Watch()
        {
            if (Menu.menuCanvas.Enabled && !was)
            {
                shownAt.Add(Menu.TablesLoaded);
            }

            was = Menu.menuCanvas.Enabled;
        }

        TickUntil(() =>
        {
            Watch();
            return was;
        });
        Tick(10);
        Watch();

        Assert.Equal([(24, 24)], shownAt);
        Assert.True(Menu.menuPanel.IsOpen);
        Assert.False(Menu.mainMenuButton.ActiveSelf);
        Assert.False(Menu.animalsLevelHolderPanel.IsOpen);
        Assert.False(Menu.animalsLevelHolderPanel.rootCanvas.Enabled);
        // A closed category is hidden through its canvas while its objects stay active, so its
        // tables can load before anyone opens it.
        Assert.True(Menu.animalsLevelHolderPanel.rootRect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_thumbnail_shows_as_a_512_compressed_copy_and_a_default_one_as_the_shared_asset()
    {
        var saved = SavedPicture();
        var fresh = Picture();
        LoadMenu([saved, fresh], [Picture()], [Picture()]);
        TickUntilMenuShown();

        var copy = (Texture)Table(0, 0).levelTumbnailImage.Texture!;
        // The file on disk is 1024 x 1024, so a width of 512 shows that the table holds a reduced
        // copy.
        Assert.Equal((512, 512, true, true), (copy.Width, copy.Height, copy.IsCompressed, copy.IsReadable));
        Assert.Same(World.Resources.Load<Texture>(fresh.defaultTumbnailPath), Table(0, 1).levelTumbnailImage.Texture);
        Assert.True(Table(0, 1).tablePlayButton.Interactable);
        Assert.True(Table(0, 1).levelTumbnailImage.Enabled);
        // Making the copy must not keep a render target, or each saved thumbnail would hold one
        // from the pool.
        Assert.Equal(0, RenderTargetPool.Current.InUse);
    }

    [Fact]
    public void Finishing_a_picture_refreshes_its_hidden_table_a_second_later_and_releases_the_default_thumbnail()
    {
        var level = Picture();
        LoadMenu([level], [Picture()], [Picture()]);
        TickUntilMenuShown();
        var table = Table(0, 0);
        var before = table.levelTumbnailImage.Texture!;

        Save(level);
        Channels.Get<LevelCompleted>().Broadcast(level);
        // At 0.9 seconds the one-second delay has not run out, so the table still has to show its
        // old texture.
        TickSeconds(0.9);
        Assert.Same(before, table.levelTumbnailImage.Texture);
        TickUntil(() => table.levelTumbnailImage.Texture is Texture { Width: 512 }, because: "the saved thumbnail is shown");

        Assert.False(before.IsDestroyed);
        // Loading the path again gives a new object, which proves that the default thumbnail was
        // released from the resource cache, although the old texture itself was not destroyed.
        Assert.NotSame(before, World.Resources.Load<Texture>(level.defaultTumbnailPath));
        Assert.False(Menu.animalsLevelHolderPanel.rootCanvas.Enabled);
    }

    [Fact]
    public void A_category_opens_with_the_back_button_and_back_returns_to_the_categories()
    {
        LoadMenu([Picture()], [Picture()], [Picture()]);
        TickUntilMenuShown();

        // With the categories already showing, the back button must do nothing; a blocker left on
        // here would mean that a transition had started.
        Menu.MainMenuButton();
        Assert.False(Blocker.ActiveSelf);
        Assert.True(Menu.menuPanel.IsOpen);

        Menu.ToyModButton();
        Assert.True(Blocker.ActiveSelf);
        Assert.True(Menu.mainMenuButton.ActiveSelf);
        // The back button is active at once but starts at scale 0 and grows during the transition,
        // while the blocker keeps touches away.
        Assert.Equal(0f, Menu.mainMenuButton.Transform.LocalScale.X);
        Assert.False(Menu.menuPanel.IsOpen);
        Assert.True(Menu.toysLevelHolderPanel.IsOpen);
        TickSeconds(1);
        Assert.False(Blocker.ActiveSelf);
        Assert.Equal(1f, Menu.mainMenuButton.Transform.LocalScale.X, 3);
        Assert.Equal(0f, Menu.toysLevelHolderPanel.rootRect.AnchoredPosition.Y, 3);

        Menu.MainMenuButton();
        Assert.True(Blocker.ActiveSelf);
        TickSeconds(1);
        Assert.False(Blocker.ActiveSelf);
        Assert.False(Menu.mainMenuButton.ActiveSelf);
        Assert.True(Menu.menuPanel.IsOpen);
        Assert.False(Menu.toysLevelHolderPanel.IsOpen);
        // The canvas is switched off only with the closing transition finished, so this is checked
        // after the wait and not right after the press.
        Assert.False(Menu.toysLevelHolderPanel.rootCanvas.Enabled);
        Assert.True(Menu.menuPanel.rootCanvas.Enabled);
    }

    [Fact]
    public void Tables_without_a_picture_or_a_thumbnail_and_empty_categories_do_not_hold_the_menu_back()
    {
        // The picture still names a default path, but nothing is registered there, so loading
        // finds no texture.
        var missing = Picture(withDefault: false);
        LoadMenu([missing], [], [Picture()]);
        TickUntilMenuShown();

        Assert.False(Table(0, 0).tablePlayButton.Interactable);
        Assert.Null(Table(0, 0).levelTumbnailImage.Texture);
        Assert.Contains(LevelData.MissingDefaultThumbnailWarning, Warnings);
        Assert.Contains(Warnings, w => w.Contains("has no drawing tables", StringComparison.Ordinal));
    }

    [Fact]
    public void The_language_button_cycles_the_language_and_the_flag_follows()
    {
        LoadMenu([Picture()], [Picture()], [Picture()]);
        Assert.Equal("english", Menu.languageImage.Sprite!.Name);

        Menu.ButtonChangeLanguage();

        Assert.Equal("german", Language.CurrentLanguage);
        Assert.Equal("german", Menu.languageImage.Sprite!.Name);
    }

    [Fact]
    public void The_menu_transition_brings_the_menu_back_in_its_first_state()
    {
        LoadMenu([Picture()], [Picture()], [Picture()]);
        TickUntilMenuShown();
        Menu.AnimalsModButton();
        TickSeconds(1);
        // The end of the game transition hides the menu while a category is open, so the next
        // broadcast has to reset the panels as well as show the canvas.
        Channels.Get<GameTransitionEnded>().Broadcast();
        Assert.False(Menu.menuCanvas.Enabled);

        Channels.Get<MenuTransitionStarted>().Broadcast();

        Assert.True(Menu.menuCanvas.Enabled);
        Assert.True(Menu.menuPanel.IsOpen);
        Assert.False(Menu.animalsLevelHolderPanel.IsOpen);
        Assert.False(Menu.mainMenuButton.ActiveSelf);
        // Pressing back now must start no transition, which shows that the menu's own state was
        // reset along with its panels.
        Menu.MainMenuButton();
        Assert.False(Blocker.ActiveSelf);
    }
}
