/*
 * Drives the gallery panel of the loaded menu over three saved pictures and one that was never
 * painted. The constructor saves and dates the pictures, builds the grown-up check, sets the print
 * service, loads the menu and then points the gallery at the four levels. Most tests call Open,
 * which waits for the entries to settle, and then act through the panel's own methods. Deleting,
 * printing and making the book go on only after GateAnswers.Right, and _opened and _programs
 * record what was opened or run.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Game.Tests.Printing;
using Colvia.Game.Tests.RateUs;
using Colvia.Services.Printing;
using Colvia.UserInterface;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.UI;

/// <summary>"My paintings" on the real menu, over pictures saved on disk, with the real grown-up check.</summary>
public sealed class GalleryTests : MenuWorld
{
    /// <summary>
    /// One fixed UTC time dates the saved records and is also the time handed to the print service.
    /// </summary>
    private static readonly DateTime _monday = new(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);
    private readonly LevelData _oldest;
    private readonly LevelData _newest;
    private readonly LevelData _middle;
    private readonly LevelData _unpainted;
    private readonly ParentalGate _gate;
    private readonly List<LevelData> _opened = [];
    private readonly RecordingPrograms _programs = new();

    public GalleryTests()
    {
        // The pictures are saved in the order oldest, newest, middle, so a gallery that kept the
        // saving or list order would fail the newest-first checks.
        _oldest = SavedPicture();
        _newest = SavedPicture();
        _middle = SavedPicture();
        _unpainted = Picture();
        // The dates are set after the saves, because writing a record gives it the current time.
        SavedOn(_oldest, _monday);
        SavedOn(_newest, _monday.AddDays(2));
        SavedOn(_middle, _monday.AddDays(1));
        _gate = GateAnswers.Build(World);
        // Spool and pictures folders both lie under the test's temp folder, so the book test can
        // count the files it finds there.
        World.Services.Set(new PrintService(_programs, PrintSystem.Cups, Path.Combine(Temp.Path, "spool"), () => Pictures, () => new DateTimeOffset(_monday)));
        LoadMenu([_oldest, _newest, _middle, _unpainted]);
        TickUntilMenuShown();
        Channels.Get<DrawingTableButtonPressed>().RegisterListener<LevelData>(_opened.Add);
        // Gallery is reached through Menu, which is null until LoadMenu has run, so this has to
        // come after it.
        Gallery.levels = () => [_oldest, _newest, _middle, _unpainted];
    }

    private string Pictures => Path.Combine(Temp.Path, "Pictures");

    private GalleryPanel Gallery => (GalleryPanel)Menu.galleryPanel!;

    /// <summary>
    /// An item without an entry gives null here, so a leftover empty item makes the comparison of
    /// the whole list fail.
    /// </summary>
    private IEnumerable<LevelData?> Shown => Gallery.Items.Select(i => i.Entry?.Level);

    /// <summary>
    /// A painting's age is the last write time of its record file, not of its thumbnail.
    /// </summary>
    private void SavedOn(LevelData level, DateTime when) =>
        File.SetLastWriteTimeUtc(new SavedPictureLayout(World.Application.PersistentDataPath, level.levelImageID).RecordPath, when);

    /// <summary>
    /// Entries get their pictures over several frames. Checks on placeholders or textures made
    /// before all have settled would depend on timing.
    /// </summary>
    private void Open()
    {
        Menu.OpenGallery();
        TickUntil(() => Gallery.Items.All(i => i.IsSettled), because: "every entry has its picture or placeholder");
    }

    [Fact]
    public void Every_painting_shows_newest_first_with_its_date_and_a_fresh_page_does_not()
    {
        Open();

        Assert.Equal([_newest, _middle, _oldest], Shown);
        Assert.Equal(["GalleryItem 1", "GalleryItem 2", "GalleryItem 3"], Gallery.Items.Select(i => i.SceneObject.Name));
        Assert.All(Gallery.Items, i => Assert.False(i.ShowsPlaceholder));
        // The label shows the local day in the current culture's short form, so the expected text
        // is worked out the same way. Nine in the morning UTC is still the day before at UTC-10,
        // and a fixed text would fail there.
        Assert.Equal(new DateTimeOffset(_monday.AddDays(2)).ToLocalTime().ToString("d", System.Globalization.CultureInfo.CurrentCulture), Gallery.Items[0].date.Text);
        Assert.False(Gallery.emptyNote.ActiveSelf);
    }

    /// <summary>A thumbnail that is not a picture, one that is gone, and a record naming a file outside the game's folders.</summary>
    [Theory]
    [InlineData("garbled")]
    [InlineData("missing")]
    [InlineData("outside")]
    public void A_damaged_entry_shows_the_placeholder_and_the_others_still_show(string damage)
    {
        var thumbnail = _middle.LevelTumbnailPath!;
        switch (damage)
        {
            case "garbled":
                // The bytes begin like a PNG signature and then break off, so the file exists but
                // cannot be decoded.
                File.WriteAllBytes(thumbnail, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
                break;
            case "missing":
                File.Delete(thumbnail);
                break;
            default:
                // Only the record held in memory is changed; the thumbnail on disk stays where it
                // was.
                _middle.LevelImageData!.LevelImageTumbnailPath = Path.Combine(Temp.Path, "elsewhere.png");
                break;
        }

        Open();

        Assert.Equal([_newest, _middle, _oldest], Shown);
        // The damaged picture is the middle one by date, so it stands second and has a sound entry
        // on either side.
        Assert.Equal([false, true, false], Gallery.Items.Select(i => i.ShowsPlaceholder));
    }

    [Fact]
    public void The_card_waits_for_a_first_painting_then_comes_last_and_the_cards_make_room()
    {
        var shown = Menu.menuPanel.rootRect.SceneObject.GetComponentInChildren<GalleryCardShown>(includeInactive: true)!;
        var cards = (Colvia.Engine.UI.RectTransform)shown.Transform;
        var category = (Colvia.Engine.UI.RectTransform)cards.GetChild(0);
        // The card gets its own list of levels and is refreshed by hand, so the same menu can be
        // measured without and then with a painting.
        shown.levels = () => [_unpainted];
        shown.Refresh();
        // Kept from before the second Refresh, as the place of the first category while the
        // gallery card is hidden.
        var alone = category.AnchoredPosition.X;
        Assert.False(shown.card.ActiveSelf);

        shown.levels = () => [_unpainted, _middle];
        shown.Refresh();

        Assert.True(shown.card.ActiveSelf);
        Assert.Same(shown.card, cards.GetChild(cards.ChildCount - 1).SceneObject);
        Assert.True(((Colvia.Engine.UI.RectTransform)shown.card.Transform).AnchoredPosition.X > category.AnchoredPosition.X);
        // Showing one more card moves the first category to the left, so its X has to become
        // smaller than it was alone.
        Assert.True(category.AnchoredPosition.X < alone, "the cards moved over to make room");
    }

    [Fact]
    public void A_tap_opens_the_painting_to_go_on_painting()
    {
        Open();
        // Newest first puts the middle picture at index 1; the long-press test relies on the same
        // place.
        Gallery.ItemPressed(Gallery.Items[1]);

        Assert.Equal([_middle], _opened);
    }

    [Fact]
    public void A_long_press_deletes_only_past_the_check_and_the_question_and_only_that_painting()
    {
        Open();
        // Both paths are taken before the delete, since the level's image data is null afterwards.
        var record = new SavedPictureLayout(World.Application.PersistentDataPath, _middle.levelImageID).RecordPath;
        var thumbnail = _middle.LevelTumbnailPath!;

        Gallery.ItemLongPressed(Gallery.Items[1]);
        Assert.True(_gate.IsOpen);
        Assert.False(Gallery.deleteQuestion.IsShown);
        GateAnswers.Right(_gate);
        Assert.True(Gallery.deleteQuestion.IsShown);
        // Putting the question away leaves the files alone, and the next long press has to pass
        // the check again.
        Gallery.deleteQuestion.Hide();
        Assert.True(File.Exists(record));

        Gallery.ItemLongPressed(Gallery.Items[1]);
        GateAnswers.Right(_gate);
        Gallery.deleteQuestion.ButtonDelete();
        TickUntil(() => Gallery.Items.All(i => i.IsSettled));

        Assert.Equal([_newest, _oldest], Shown);
        Assert.False(File.Exists(record));
        Assert.False(File.Exists(thumbnail));
        // The level must forget the painting in memory, and loading it again must find nothing on
        // disk either.
        Assert.Null(_middle.LevelImageData);
        Assert.Null(_middle.LoadLevelImagePartData());
        Assert.All([_newest, _oldest], l => Assert.True(File.Exists(l.LevelTumbnailPath)));
        Assert.Empty(_opened);
    }

    [Fact]
    public void The_slideshow_plays_every_painting_in_turn_and_a_tap_ends_it()
    {
        Open();
        Gallery.ButtonSlideshow();
        Assert.True(Gallery.slideshow.IsPlaying);
        Assert.Equal(0, Gallery.slideshow.Current);

        // One showing and one fade bring the second painting on; the extra 0.2 seconds gets safely
        // past the change.
        TickSeconds(GallerySlideshow.ShowSeconds + GallerySlideshow.FadeSeconds + 0.2);
        Assert.Equal(1, Gallery.slideshow.Current);
        // The slideshow shows the very texture object that the gallery item holds, not a second
        // one.
        Assert.Same(Gallery.Items[1].Shown, Gallery.slideshow.back.Texture);

        Gallery.slideshow.Stop();
        Assert.False(Gallery.slideshow.IsPlaying);
    }

    [Fact]
    public void Print_asks_the_check_then_the_tapped_painting_is_offered_to_print_not_opened()
    {
        Open();
        Gallery.ButtonPrint();
        Assert.False(Gallery.IsPickingToPrint);
        GateAnswers.Right(_gate);
        Assert.True(Gallery.IsPickingToPrint);

        // While picking, a tap leads to the print chooser instead of opening the painting, and
        // that one tap ends the picking.
        Gallery.ItemPressed(Gallery.Items[0]);

        Assert.True(Gallery.printChooser.IsShown);
        Assert.True(Gallery.printChooser.paintingChoice.ActiveSelf);
        Assert.False(Gallery.IsPickingToPrint);
        Assert.Empty(_opened);
        Assert.Empty(_programs.Runs);
    }

    [Fact]
    public void The_book_of_all_paintings_is_one_pdf_a_cover_and_a_page_each_in_the_pictures_folder()
    {
        // The painting without a thumbnail still gets its page but no image. That makes four
        // pages, a cover and three paintings, with only two images.
        File.Delete(_oldest.LevelTumbnailPath!);
        Open();
        Gallery.ButtonBook();
        Assert.False(Gallery.bookCard.IsShown);
        GateAnswers.Right(_gate);
        Gallery.bookCard.ButtonAllPaintings();
        TickUntil(() => !Gallery.printChooser.IsPrinting, because: "the book is written");

        var book = Assert.Single(Directory.GetFiles(Pictures));
        Assert.EndsWith(".pdf", book, StringComparison.Ordinal);
        var pdf = new PdfFile(File.ReadAllBytes(book));
        Assert.Equal(4, pdf.Pages.Count);
        Assert.Equal(2, pdf.Images.Count);
        Assert.Equal(PrintResult.SavedAsPdf, Gallery.printChooser.LastOutcome?.Result);
        Assert.Empty(_programs.Runs);
    }
}
