/*
 * Drives the level end's print button through the grown-up gate to the chooser, and from there to
 * a PrintService that talks to RecordingPrograms, so no real program starts. The constructor sets
 * up the gate, the service and a saved painting before it opens the picture and the end panel. The
 * tests then press ButtonPrint, answer the gate and, where a job is wanted, pick a choice. A job
 * ends some frames later, so they tick until IsPrinting drops before they look at files or
 * recorded runs.
 */
using System.Globalization;
using Colvia.Authoring;
using Colvia.Data;
using Colvia.Engine.Graphics;
using Colvia.Game.Tests.RateUs;
using Colvia.Game.Tests.UI.InGame;
using Colvia.Services.Printing;
using Colvia.UserInterface;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.Printing;

/// <summary>The level end's print button with the real grown-up check, the real PDF writer and a recording print service.</summary>
public sealed class LevelEndPrintTests : InGameWorld
{
    private readonly RecordingPrograms _programs = new();
    private readonly ParentalGate _gate;

    public LevelEndPrintTests()
    {
        _gate = GateAnswers.Build(World);
        // The clock stands still so that the name of a saved file can be checked to the second.
        World.Services.Set(new PrintService(_programs, PrintSystem.Cups, Path.Combine(Temp.Path, "spool"), () => Pictures, () => new DateTimeOffset(2027, 1, 4, 10, 15, 32, TimeSpan.Zero)));
        var thumbnail = new SavedPictureLayout(World.Application.PersistentDataPath, Level.levelImageID).ThumbnailPath;
        Level.dataStorer!.SaveTextureToDisk(new Texture(16, 16), thumbnail);
        // The chooser offers the painting when the level has this record. It points at the
        // thumbnail just written to disk, and its part list can be empty.
        Level.LevelImageData = new LevelImageData([], thumbnail);
        OpenPicture();
        Ui.OpenLevelEndPanel();
        Settle();
    }

    private LevelEndPanel End => (LevelEndPanel)Ui.levelEndPanel;

    private PrintChooserPanel Chooser => End.printChooser!;

    /// <summary>
    /// A folder that was never created counts as holding no files, because GetFiles would throw on
    /// it.
    /// </summary>
    private string[] Saved => Directory.Exists(Pictures) ? Directory.GetFiles(Pictures) : [];

    [Fact]
    public void Nothing_is_offered_run_or_written_before_the_right_answer()
    {
        End.ButtonPrint();
        Assert.True(_gate.IsOpen);
        Assert.False(Chooser.IsShown);

        GateAnswers.Wrong(_gate);
        _gate.Cancel();
        TickSeconds(0.5);
        // The choice is pressed although the chooser is not shown: the handler itself must refuse,
        // not just the hidden button.
        Chooser.ButtonPrintPage();
        TickSeconds(0.5);

        Assert.False(Chooser.IsShown);
        Assert.Empty(_programs.Runs);
        Assert.Empty(Saved);
    }

    /// <summary>Each choice, with no printer set up: one sheet of the culture's paper in the pictures folder, and the card says so.</summary>
    [Theory]
    [InlineData("painting", 1)]
    [InlineData("page", 0)]
    public void Without_a_printer_the_choice_becomes_a_pdf_in_the_pictures_folder_and_the_card_names_it(string choice, int images)
    {
        End.ButtonPrint();
        GateAnswers.Right(_gate);
        Assert.True(Chooser.IsShown);
        Assert.Empty(_programs.Runs);

        if (choice == "painting")
        {
            Chooser.ButtonPrintPainting();
        }
        else
        {
            Chooser.ButtonPrintPage();
        }

        TickUntil(() => !Chooser.IsPrinting, because: "the print job answers");
        var file = Assert.Single(Saved);
        Assert.Equal("Test picture 2027-01-04 10.15.32.pdf", Path.GetFileName(file));
        var pdf = new PdfFile(File.ReadAllBytes(file));
        var (width, _) = Assert.Single(pdf.Pages);
        // The paper follows the culture of the machine running the test, so the expected width is
        // looked up and not written as a number.
        Assert.Equal(PaperSize.For(CultureInfo.CurrentCulture).Width, width, 0.5f);
        // The painting is embedded as one image, while the page is drawn as lines and leaves none.
        Assert.Equal(images, pdf.Images.Count);
        Assert.Contains(Path.GetFileName(file), Chooser.message.Text, StringComparison.Ordinal);
        Assert.All(_programs.Runs, r => Assert.StartsWith("lpstat", r, StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_printer_the_page_goes_to_lp_and_nothing_lands_in_the_pictures_folder()
    {
        // The recorder reads this at each run, so setting it after the service was built still
        // takes effect.
        _programs.DefaultPrinter = "system default destination: office\n";
        End.ButtonPrint();
        GateAnswers.Right(_gate);
        Chooser.ButtonPrintPage();
        TickUntil(() => !Chooser.IsPrinting, because: "the print job answers");

        Assert.Equal(PrintResult.Sent, Chooser.LastOutcome?.Result);
        // The first six arguments of the last program run; the path of the PDF follows the "--"
        // and is left out of the comparison.
        Assert.Equal(["lp", "-d", "office", "-t", "Test picture", "--"], _programs.Arguments[^1][..6]);
        Assert.Empty(Saved);
    }

    [Fact]
    public void A_picture_with_no_saved_painting_offers_the_page_alone()
    {
        Level.LevelImageData = null;
        End.ButtonPrint();
        GateAnswers.Right(_gate);

        Assert.False(Chooser.paintingChoice.ActiveSelf);
        Assert.True(Chooser.IsShown);
    }
}
