/*
 * Takes photos through the import, from a path handed to the catalogue, past the parental gate, to
 * the card where a button keeps one page or drops the photo. The constructor sets up catalogue,
 * gate and card on one test world, and ShowCard brings a photo as far as a card with its pages
 * built. Tests tick frames until a condition holds before they take the next step, then read the
 * outcome from the card, from two lists filled by catalogue events and from the pictures folder
 * under Data. Two tests go past the card and call MyPictures or PictureLibrary directly, where the
 * file name alone picks the page.
 */
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Photos;
using Colvia.Data;
using Colvia.Game.Tests.RateUs;
using Colvia.Testing;
using Colvia.UserInterface;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.Pictures;

/// <summary>A photo dropped on the window waits for the grown-up's choice of its page, on the real card and check.</summary>
public sealed class PhotoImportTests : WorldTest
{
    private readonly PictureCatalogue _levels;
    private readonly ParentalGate _gate;
    private readonly PhotoChoicePanel _card;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both lists start empty and
    /// hold only what that case caused.
    /// </summary>
    private readonly List<LevelData> _added = [];
    private readonly List<string> _refused = [];

    /// <summary>
    /// The catalogue comes first and its events are subscribed before any import, so no added or
    /// refused photo can be missed.
    /// </summary>
    public PhotoImportTests()
    {
        var content = Path.Combine(Temp.Path, "content");
        // The content root holds one empty picture folder, so a page found later can only have
        // come from the test's own import.
        Directory.CreateDirectory(Path.Combine(content, "pictures", "toys"));
        _levels = PictureCatalogue.Install(World, content);
        _levels.LevelAdded += _added.Add;
        _levels.ImportRefused += _refused.Add;
        _gate = GateAnswers.Build(World);
        // A readonly field cannot be assigned inside a lambda, so a local carries the card out of
        // World.Build.
        PhotoChoicePanel card = null!;
        World.Build(() => card = PhotoChoiceView.Build(World));
        _card = card;
    }

    private string Data => World.Application.PersistentDataPath;

    /// <summary>
    /// The file name gives the stem and the button gives the ending: "Our Cat.jpg" with the simple
    /// button is kept as our-cat with 10 to 25 regions, and coffee.jpg with the detailed one as
    /// coffee-detailed with 40 to 80.
    /// </summary>
    [Theory]
    [InlineData("chelsea.jpg", "Our Cat.jpg", false, "our-cat", 10, 25)]
    [InlineData("coffee.jpg", "coffee.jpg", true, "coffee-detailed", 40, 80)]
    // A name that asked for detail before the choice was offered still gives the page chosen.
    [InlineData("astronaut.jpg", "astronaut detailed.jpg", false, "astronaut", 10, 25)]
    public void The_page_chosen_is_the_one_kept_with_its_parts(string photo, string name, bool detailed, string kept, int fewest, int most)
    {
        ShowCard(photo, name);

        // Both pages must be on offer whichever button follows, or the choice would be no choice.
        Assert.NotNull(_card.Current!.Simple);
        Assert.NotNull(_card.Current.Detailed);
        if (detailed)
        {
            _card.ButtonDetailed();
        }
        else
        {
            _card.ButtonSimple();
        }

        // The page is not expected at once when the button returns; LevelAdded is the sign that it
        // has been kept.
        TickUntil(() => _added.Count == 1, because: "the page chosen is kept");

        Assert.False(_card.IsShown);
        var file = Assert.Single(MyPictures.FindAll(Data));
        Assert.Equal(kept, file.Name);
        Assert.Equal(kept, Assert.Single(_levels.InCategory(MyPictures.Category)).Name);
        // A new library on the same cache folder has built nothing itself, so a count still at 0
        // after LoadModel means the model came from the cache.
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(Data));
        Assert.InRange(library.LoadModel(file).Regions.Length, fewest, most);
        // The page was built while it was shown: opening it builds nothing again.
        Assert.Equal(0, library.Builds);
    }

    /// <summary>
    /// Covers two ways to say no, cancelling the card and cancelling the gate, and checks that
    /// neither blocks the photo that follows.
    /// </summary>
    [Fact]
    public void Not_this_one_and_a_check_left_unanswered_keep_nothing_and_the_next_photo_is_offered()
    {
        ShowCard("chelsea.jpg", "cat.jpg");
        _card.ButtonCancel();
        Tick();
        Assert.False(_card.IsShown);

        // Two come at once: the first meets a child who closes the check, the second is offered after it.
        _levels.Import([Write("coffee.jpg", "cup.jpg"), Write("astronaut.jpg", "astronaut.jpg")]);
        TickUntil(() => _gate.IsOpen, because: "the first photo asks the check");
        _gate.Cancel();
        // An open gate alone could still be the first photo's question, so the path of the current
        // offer is checked too. With no current offer the comparison gives null, which counts as
        // not yet.
        TickUntil(() => _gate.IsOpen && _card.Current?.Path.EndsWith("astronaut.jpg", StringComparison.Ordinal) == true, because: "the second photo asks in its turn");
        GateAnswers.Right(_gate);
        TickUntil(() => _card.IsShown, because: "the second photo is shown");
        _card.ButtonCancel();
        // Nothing happening cannot be waited for, so half a second of frames gives a late event
        // time to show itself before the lists are checked.
        TickSeconds(0.5);

        Assert.False(_card.IsShown);
        Assert.Empty(_added);
        Assert.Empty(_refused);
        Assert.Empty(MyPictures.FindAll(Data));
    }

    /// <summary>
    /// Three failures at different stages: a file that does not decode is refused before the gate
    /// opens, a missing file fails while its offer is built, and a folder that is a link fails
    /// after the choice.
    /// </summary>
    [Fact]
    public void A_photo_that_cannot_be_read_or_kept_says_why_and_keeps_nothing()
    {
        // A damaged photo (a tenth of it) is no photo to offer: it is refused as a page, with the note and a warning.
        var whole = PhotoPageTests.Bytes("chelsea.jpg");
        var damaged = Path.Combine(Temp.Path, "outside", "damaged.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(damaged)!);
        // Integer division keeps the first tenth of the bytes, so the file still begins like a
        // JPEG but lacks most of its image data.
        File.WriteAllBytes(damaged, whole[..(whole.Length / 10)]);
        _levels.Import([damaged]);
        TickUntil(() => _refused.Count == 1, because: "the damaged photo is answered");
        Assert.False(_gate.IsOpen);
        Assert.Contains(Warnings, w => w.Contains("damaged.jpg' was not imported", StringComparison.Ordinal));

        // A photo that went from the folder before it was read says so.
        var gone = PhotoOffer.Arrived(new PictureFile(MyPictures.Category, "gone", Path.Combine(Temp.Path, "gone.jpg"), Imported: true));
        // Called directly, without catalogue or card. A missing file must end as a built offer
        // with Failure set; an exception here would fail the test.
        gone.Build(() => 0);
        Assert.True(gone.IsBuilt);
        Assert.Contains("gone.jpg", gone.Failure, StringComparison.Ordinal);

        // Where the page cannot be written (the folder is a link), the card says so and keeps nothing.
        var elsewhere = Directory.CreateDirectory(Path.Combine(Temp.Path, "elsewhere")).FullName;
        // The parent folder has to exist before the link can be made, and the link has to be in
        // place before the photo is imported.
        Directory.CreateDirectory(Data);
        Directory.CreateSymbolicLink(MyPictures.FolderIn(Data), elsewhere);
        ShowCard("coffee.jpg", "cup.jpg");
        _card.ButtonDetailed();
        TickUntil(() => _card.Failure is not null, because: "the card tells why the page was not kept");

        // A failed save leaves the card open with its message, and it closes only at the cancel
        // below. The empty target folder then shows that nothing was written through the link.
        Assert.True(_card.IsShown);
        Assert.Contains("is a link", _card.message.Text, StringComparison.Ordinal);
        _card.ButtonCancel();
        Assert.False(_card.IsShown);
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        Assert.Empty(_added);
    }

    /// <summary>
    /// The file already lies in the pictures folder, so the choice acts on it in place: detailed
    /// turns cat.jpg into cat-detailed, and cancelling moves it under its old name to the
    /// NotUsedFolder.
    /// </summary>
    [Theory]
    [InlineData("detailed", new[] { "cat-detailed" }, new string[0])]
    [InlineData("not this one", new string[0], new[] { "cat.jpg" })]
    public void A_photo_copied_into_the_folder_is_offered_and_renamed_or_set_aside(string choice, string[] pages, string[] setAside)
    {
        var folder = MyPictures.FolderIn(Data);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "cat.jpg"), PhotoPageTests.Bytes("chelsea.jpg"));
        _levels.Rescan();
        TickUntil(() => _gate.IsOpen, maxFrames: 3000, because: "the photo found asks the grown-up check once it is known to be one");
        GateAnswers.Right(_gate);
        TickUntil(() => _card.IsShown, because: "the card shows the pages");

        if (choice == "detailed")
        {
            _card.ButtonDetailed();
        }
        else
        {
            _card.ButtonCancel();
        }

        TickUntil(() => !_card.IsShown && _levels.InCategory(MyPictures.Category).Select(l => l.Name).SequenceEqual(pages), because: "the folder is listed again");
        Assert.Equal(pages, MyPictures.FindAll(Data).Select(f => f.Name));
        var aside = Path.Combine(folder, MyPictures.NotUsedFolder);
        // The folder for unused photos need not exist when a page was chosen, and enumerating a
        // missing folder throws, so its absence counts as empty.
        Assert.Equal(setAside, Directory.Exists(aside) ? Directory.EnumerateFiles(aside).Select(Path.GetFileName) : []);
        // The page renamed is not offered again.
        TickSeconds(1);
        Assert.False(_gate.IsOpen);
    }

    /// <summary>
    /// Calls MyPictures.Import past the gate and the card. The name then decides: "our cat
    /// detailed.jpg" becomes our-cat-detailed, while a name without the word gives one plain page.
    /// Comparing the whole list shows that no second page was kept.
    /// </summary>
    [Theory]
    [InlineData("chelsea.jpg", "Our Cat.jpg", new[] { "our-cat" })]
    [InlineData("chelsea.jpg", "our cat detailed.jpg", new[] { "our-cat-detailed" })]
    [InlineData("clean line art", "lines.png", new[] { "lines" })]
    public void Without_a_card_a_photo_comes_in_once_as_its_name_asks(string page, string name, string[] pages)
    {
        var source = Write(page, name);

        Assert.NotNull(MyPictures.Import(source, Data, new PictureLibrary(PictureLibrary.CacheFolderIn(Data))));

        Assert.Equal(pages, MyPictures.FindAll(Data).Select(f => f.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Both files hold the same bytes, so the different region counts can only come from their
    /// names.
    /// </summary>
    [Fact]
    public void A_page_kept_detailed_before_still_opens_detailed()
    {
        var folder = MyPictures.FolderIn(Data);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "cat-detailed.jpg"), PhotoPageTests.Bytes("chelsea.jpg"));
        File.WriteAllBytes(Path.Combine(folder, "cat.jpg"), PhotoPageTests.Bytes("chelsea.jpg"));
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(Data));

        var parts = MyPictures.FindAll(Data).ToDictionary(f => f.Name, f => library.LoadModel(f).Regions.Length);

        Assert.InRange(parts["cat-detailed"], 40, 80);
        Assert.InRange(parts["cat"], 10, 25);
    }

    /// <summary>
    /// Returns with the gate answered and both pages built, ready for a button. It expects no other
    /// photo to be waiting, since it answers whichever question opens the gate.
    /// </summary>
    private void ShowCard(string photo, string name)
    {
        _levels.Import([Write(photo, name)]);
        TickUntil(() => _gate.IsOpen, because: "the photo asks the grown-up check");
        GateAnswers.Right(_gate);
        // The card can be shown before its pages are finished, so IsBuilt is awaited as well, with
        // a higher frame limit for the building.
        TickUntil(() => _card.IsShown && _card.Current!.IsBuilt, maxFrames: 3000, because: "both pages are built");
        Tick();
    }

    /// <summary>
    /// The first argument is a key for PhotoPageTests.Bytes, the second the file name the import
    /// sees. Writing the same name twice replaces the earlier file.
    /// </summary>
    private string Write(string page, string name)
    {
        var source = Path.Combine(Temp.Path, "outside", name);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, PhotoPageTests.Bytes(page));
        return source;
    }
}
