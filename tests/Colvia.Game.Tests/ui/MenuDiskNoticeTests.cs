using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Localization;

namespace Colvia.Game.Tests.UI;

/// <summary>A data folder that takes no writes is told to the grown-ups once a run, on the menu, and the game goes on.</summary>
public sealed class MenuDiskNoticeTests : MenuWorld
{
    private MenuDiskNotice Notice => Menu.menuCanvas.SceneObject.GetComponent<MenuDiskNotice>()!;

    private SceneObject Card => Menu.menuCanvas.RectTransform.Find("DiskNotice")!.SceneObject;

    [Fact]
    public void A_folder_that_takes_no_writes_shows_the_notice_once_the_menu_is_shown_and_only_once_a_run()
    {
        // Something in the way of the probe file: no user, root included, can write it.
        Directory.CreateDirectory(Path.Combine(World.Application.PersistentDataPath, PaintingKeeping.ProbeFileName, "in the way"));
        PaintingKeeping.Of(World).CheckFolder(World.Application.PersistentDataPath);
        LoadMenu([Picture()], [Picture()], [Picture()]);
        Assert.Equal(Menu.HasShownMenu, Card.ActiveSelf);

        TickUntilMenuShown();
        Tick();

        Assert.True(Notice.IsShown);
        Assert.Equal(Language.GetContent(MenuDiskNotice.TextKey), Card.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Contains(Warnings, w => w.Contains("cannot be kept", StringComparison.Ordinal));
        TickSeconds(MenuDiskNotice.ShownSeconds + 0.1);
        Assert.False(Card.ActiveSelf);

        Channels.Get<GameTransitionEnded>().Broadcast();
        Channels.Get<MenuTransitionStarted>().Broadcast();
        Tick(3);
        Assert.False(Card.ActiveSelf);
    }

    [Fact]
    public void A_tap_puts_the_notice_away_and_a_folder_that_takes_writes_shows_none()
    {
        PaintingKeeping.Of(World).CheckFolder(World.Application.PersistentDataPath);
        Assert.Null(PaintingKeeping.Of(World).Problem);
        Assert.False(File.Exists(Path.Combine(World.Application.PersistentDataPath, PaintingKeeping.ProbeFileName)));
        LoadMenu([Picture()], [Picture()], [Picture()]);
        TickUntilMenuShown();
        Tick();
        Assert.False(Card.ActiveSelf);

        // A save that fails later in the run tells it the same way, on the menu.
        PaintingKeeping.Of(World).Report("the disk is full");
        Tick();
        Assert.True(Notice.IsShown);
        Card.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(Card.ActiveSelf);
    }
}
