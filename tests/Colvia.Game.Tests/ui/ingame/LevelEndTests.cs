/*
 * Drives the level end panel's save and share buttons against a recording device and a temporary
 * pictures folder. Most tests start with FinishAndOpen, which puts a thumbnail on disk, opens the
 * picture and waits for the panel, because both buttons work from that thumbnail file. A save ends
 * in the feedback overlay, which blocks touches, and OverlayEnds runs it out before the test goes
 * on. The sharing tests look at the started intent, or swap in a desktop activity whose chooser
 * and grown-up gate have to be answered first.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Services.DeviceBridge;
using Colvia.UserInterface;
using Colvia.Game.Tests.RateUs;
using Colvia.Testing;
using QumoUtilities.NativeShare;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The level end panel's share and save buttons, and the overlay that tells the child how a save went.</summary>
public sealed class LevelEndTests : InGameWorld
{
    private LevelEndPanel End => (LevelEndPanel)Ui.levelEndPanel;

    private SavedImageFeedbackPanel Feedback => End.savedImageFeedbackPanel;

    private string ThumbnailPath => new SavedPictureLayout(World.Application.PersistentDataPath, Level.levelImageID).ThumbnailPath;

    /// <summary>Saves a thumbnail and a record for the picture, as done does, and opens the level end on it.</summary>
    private void FinishAndOpen()
    {
        // The file and the record have to exist before the picture opens and the panel is given
        // its image, since SetLevelTemplateImage reads the thumbnail back from disk.
        var thumbnail = new Texture(1024, 1024);
        Level.dataStorer!.SaveTextureToDisk(thumbnail, ThumbnailPath);
        Level.LevelImageData = new LevelImageData([], ThumbnailPath);
        OpenPicture();
        // The callback reports when the read is done; opening the panel earlier could show it
        // without its image.
        var settled = false;
        End.SetLevelTemplateImage(Level, () => settled = true);
        TickUntil(() => settled, because: "the thumbnail is read");
        Ui.OpenLevelEndPanel();
        Settle();
    }

    /// <summary>Runs the overlay's clip to its end and checks it gave touches back.</summary>
    private void OverlayEnds()
    {
        // The overlay must already be up when this is called, so a save that showed nothing fails
        // here instead of passing as already ended.
        Assert.True(Feedback.IsShown);
        Assert.True(Blocked);
        TickUntil(() => !Feedback.IsShown, maxFrames: 300, because: "the overlay's clip ends");
        Assert.False(Blocked);
    }

    [Fact]
    public void Every_save_to_the_pictures_folder_is_a_new_file_named_after_the_picture_and_the_time_indexed_and_shown()
    {
        // Time moves only when the test moves it, which lets two saves fall within the same
        // second.
        var calendar = new FixedCalendar(new DateTimeOffset(2027, 1, 4, 9, 5, 7, TimeSpan.Zero));
        World.Services.Set<TimeProvider>(calendar);
        FinishAndOpen();
        var names = new List<string>();
        // Seconds added before each save: 09.05.07, then 09.05.07 again, which must get the suffix
        // (2), then 61 seconds on, which gives 09.06.08.
        foreach (var later in new[] { 0, 0, 61 })
        {
            calendar.Now = calendar.Now.AddSeconds(later);
            End.ButtonSaveDrawedImage();
            Assert.False(Feedback.IsShowingFailure);
            Assert.Same(End.levelTumbnailImage.Texture, Feedback.savedImage.Texture);
            OverlayEnds();
        }

        string[] expected = ["Test picture 2027-01-04 09.05.07.png", "Test picture 2027-01-04 09.05.07 (2).png", "Test picture 2027-01-04 09.06.08.png"];
        // The folder listing comes in no promised order, and ordinal order puts "07 (2).png"
        // before "07.png", so both sides are sorted.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(Pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(Pictures), copy => Assert.Equal(File.ReadAllBytes(ThumbnailPath), File.ReadAllBytes(copy)));
        // Left unsorted on purpose: the scans have to come in the order of the saves, one for each
        // file.
        Assert.Equal(expected.Select(n => Path.Combine(Pictures, n)), Device.Scanned);
        Assert.Empty(Errors);
    }

    public static TheoryData<string> Failures => new() { "pictures folder is a file", "thumbnail missing", "thumbnail not a picture" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_save_that_cannot_be_made_shows_the_sad_face_logs_and_gives_touches_back(string failure)
    {
        // The panel has to read the good thumbnail first; the damage done afterwards then touches
        // only the save, not the opening.
        FinishAndOpen();
        switch (failure)
        {
            case "pictures folder is a file":
                // With a plain file at that path, no folder can be made or written to there.
                File.WriteAllText(Pictures, "in the way");
                break;
            case "thumbnail missing":
                File.Delete(ThumbnailPath);
                break;
            default:
                // A plain copy of the bytes would succeed here, so the expected failure shows that
                // the save checks the contents as well.
                File.WriteAllText(ThumbnailPath, "not a png");
                break;
        }

        End.ButtonSaveDrawedImage();
        Assert.True(Feedback.IsShowingFailure);
        Assert.Contains(Errors, e => e.Contains("could not be saved to the pictures folder", StringComparison.Ordinal));
        Assert.Empty(Device.Scanned);
        OverlayEnds();
        Assert.True(End.IsOpen);
    }

    [Fact]
    public void A_picture_save_that_fails_on_the_disk_shows_the_same_sad_face()
    {
        OpenPicture();
        // The channel is broadcast directly, without a real disk fault, and the level end is not
        // open: the overlay has to show over the painting screen too.
        Channels.Get<LevelImageSaveFailed>().Broadcast(Level);
        Assert.True(Feedback.IsShowingFailure);
        OverlayEnds();
    }

    [Fact]
    public void Sharing_sends_the_thumbnail_as_stream_and_clip_data_with_read_permission_through_a_titled_chooser()
    {
        FinishAndOpen();
        End.ButtonShareDrawedImage();

        // The started intent is the chooser; the one that carries the picture is nested in it as
        // an extra.
        var chooser = Assert.Single(Device.Started);
        Assert.Equal(Intent.ActionChooser, chooser.Action);
        var title = Colvia.Localization.Language.GetContent("share_popup_title");
        Assert.Equal(title, chooser.Extra<string>(Intent.ExtraTitle));
        var send = chooser.Extra<Intent>(Intent.ExtraIntent)!;
        Assert.Equal(Intent.ActionSend, send.Action);
        Assert.Equal("image/png", send.Type);
        Assert.Equal(title, send.Extra<string>(Intent.ExtraSubject));
        Assert.Equal(Colvia.Localization.Language.GetContent("share_message"), send.Extra<string>(Intent.ExtraText));
        // If both keys gave the same text, a mix-up of subject and message would go unseen.
        Assert.NotEqual(title, send.Extra<string>(Intent.ExtraText));
        var stream = send.Extra<ContentUri>(Intent.ExtraStream)!;
        Assert.Equal(GameInfo.ApplicationId + ".provider", stream.Authority);
        // The read permission also covers the addresses in the clip data, so it has to hold the
        // same address as the stream extra.
        Assert.Equal([stream], send.ClipData!.Items);
        Assert.Equal("", send.ClipData.Label);
        // Masked, so that other flags on the intent do not matter.
        Assert.Equal(Intent.FlagGrantReadUriPermission, send.Flags & Intent.FlagGrantReadUriPermission);
        Assert.Equal(Path.GetFullPath(ThumbnailPath), Device.ResolveContent(stream));
    }

    [Fact]
    public void Without_a_program_to_open_pictures_sharing_saves_to_the_pictures_folder_shows_it_and_warns_once()
    {
        FinishAndOpen();
        // The opener names a program that does not exist, so starting it fails and the share has
        // to fall back to saving a copy.
        var desktop = new DesktopActivity(World.Application.PersistentDataPath, () => Pictures, new DesktopShell(opener: "colvia-no-such-opener"));
        Activity.Current = desktop;
        // The chooser is inactive until it is shown, so the search has to include inactive
        // objects.
        var chooser = World.Scenes.GetSceneByBuildIndex(InGameScene.Index)!.RootObjects.Select(o => o.GetComponentInChildren<ShareChooserPanel>(includeInactive: true)).First(c => c is not null)!;
        desktop.Chooser = chooser.Show;

        var gate = GateAnswers.Build(World);
        End.ButtonShareDrawedImage();
        Assert.True(chooser.IsShown);
        chooser.ButtonOpenInViewer();
        Assert.False(chooser.IsShown);
        // The chooser closes at the press, but the fallback save only comes after the gate's right
        // answer.
        GateAnswers.Right(gate);
        Assert.False(Feedback.IsShowingFailure);
        Assert.Same(End.levelTumbnailImage.Texture, Feedback.savedImage.Texture);
        OverlayEnds();
        End.ButtonShareDrawedImage();
        chooser.ButtonShowInFolder();
        TickSeconds(0.4);
        GateAnswers.Right(gate);
        Assert.False(Feedback.IsShowingFailure);
        OverlayEnds();

        Assert.Equal(2, Directory.GetFiles(Pictures).Length);
        // The clock is not fixed in this test, so only the start of the names can be compared.
        Assert.All(Directory.GetFiles(Pictures), f => Assert.StartsWith("Test picture ", Path.GetFileName(f), StringComparison.Ordinal));
        // Two shares fell back, yet a single warning is allowed: the second failure must stay
        // quiet.
        Assert.Contains("colvia-no-such-opener", Assert.Single(Warnings), StringComparison.Ordinal);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Sharing_inside_the_editor_writes_the_notice_and_starts_nothing()
    {
        World.Application.IsInsideEditor = true;
        QumoNativeShareHandler.SharePngImage(ThumbnailPath, "t", "t", "m");
        NativeGalleryHandler.SaveImageToGallery(ThumbnailPath);
        Assert.Empty(Device.Started);
        Assert.False(Directory.Exists(Pictures));
        // The notice may be logged as information or as a warning; either is accepted.
        Assert.Contains(Log.Messages(Colvia.Engine.LogLevel.Info).Concat(Warnings), l => l.Contains(QumoNativeShareHandler.EditorNotice, StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_level_end_destroys_the_thumbnail_it_showed_and_gives_touches_back()
    {
        FinishAndOpen();
        // Taken before closing, because the panel's own reference is null afterwards and the
        // texture could no longer be checked.
        var shown = End.levelTumbnailImage.Texture!;
        Ui.ButtonLevelEndNext();
        TickSeconds(1.05);
        Assert.True(shown.IsDestroyed);
        Assert.Null(End.levelTumbnailImage.Texture);
        Assert.False(End.rootRect.SceneObject.ActiveSelf);
        Assert.False(Blocked);
    }
}
