/*
 * Checks where PrintService.Print takes a finished PDF: to lp when CUPS names a printer, to the
 * Windows shell's print verb, or into the pictures folder when there is no printer or lp refuses.
 * RecordingPrograms plays the machine and keeps what was asked of it. xUnit makes a new instance
 * for each case, so the temp folder, recorder and PDF are not shared between cases, while
 * Service() builds a new service at each call.
 */
using Colvia.Services.Printing;
using Colvia.Testing;

namespace Colvia.Game.Tests.Printing;

public sealed class PrintServiceTests : IDisposable
{
    private static readonly DateTimeOffset _when = new(2027, 1, 4, 10, 15, 32, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    private readonly RecordingPrograms _programs = new();
    private readonly byte[] _pdf = PdfBook.Write(PaperSize.A4, [new PrintPage.Missing()]);

    private string Pictures => Path.Combine(_folder.Path, "Pictures");

    private string Spool => Path.Combine(_folder.Path, "data", ".print");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Neither folder is created here: one test relies on Pictures not existing unless something
    /// was saved.
    /// </summary>
    private PrintService Service(PrintSystem system = PrintSystem.Cups) => new(_programs, system, Spool, () => Pictures, () => _when);

    /// <summary>Machines with no printer to print on: lpstat answers none, or is not there, or lp refuses the job.</summary>
    public static TheoryData<string, string?, string, int> NoPrinter => new()
    {
        { "no printer set up", "no system default destination\n", "", 0 },
        { "a message where the printers would be", "no system default destination\n", "lpstat: No destinations added.\n", 0 },
        { "no CUPS at all", null, "", 0 },
        { "the printer refuses", "system default destination: office\n", "", 1 },
    };

    [Theory]
    [MemberData(nameof(NoPrinter))]
    public void Without_a_printer_the_pdf_is_a_new_file_in_the_pictures_folder(string machine, string? defaultPrinter, string destinations, int lpExit)
    {
        _programs.DefaultPrinter = defaultPrinter;
        _programs.Destinations = destinations;
        _programs.LpExitCode = lpExit;
        // Takes the very name the save would use, so the new PDF has to step aside to "(2)". The
        // single byte shows later that the old file was not overwritten.
        File.WriteAllBytes(Directory.CreateDirectory(Pictures).FullName + "/Bunny rabbit 2027-01-04 10.15.32.pdf", [1]);

        var outcome = Service().Print(_pdf, "bunny-rabbit");

        Assert.Equal(PrintResult.SavedAsPdf, outcome.Result);
        Assert.Equal(Path.Combine(Pictures, "Bunny rabbit 2027-01-04 10.15.32 (2).pdf"), outcome.File);
        Assert.Equal(_pdf, File.ReadAllBytes(outcome.File!));
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(Pictures, "Bunny rabbit 2027-01-04 10.15.32.pdf")));
        // Where lpstat finds no printer, lp must not be tried. In the refusing case lp does run
        // and answers 1, and the PDF is saved after that.
        Assert.True(_programs.Runs.All(r => r.StartsWith("lpstat ", StringComparison.Ordinal)) || lpExit != 0, machine);
    }

    [Theory]
    [InlineData("system default destination: office\n", "", "office")]
    [InlineData("no system default destination\n", "kitchen\nupstairs\n", "kitchen")]
    public void With_a_printer_lp_gets_the_pdf_from_an_argument_list_and_nothing_is_saved(string defaultPrinter, string destinations, string printer)
    {
        // The default printer is used when there is one; otherwise the first line of the
        // destinations, here kitchen and not upstairs.
        _programs.DefaultPrinter = defaultPrinter;
        _programs.Destinations = destinations;

        var outcome = Service().Print(_pdf, "bunny; rm -rf ~");

        Assert.Equal(PrintResult.Sent, outcome.Result);
        // The title gets a capital and loses its hyphen, but keeps the semicolon and tilde. It
        // reaches lp as one argument with no shell to interpret it.
        var job = Path.Combine(Spool, "Bunny; rm rf ~.pdf");
        Assert.Equal(["lp", "-d", printer, "-t", "Bunny; rm rf ~", "--", job], _programs.Arguments[^1]);
        // The spool file is still there when Print returns; the next job clears it away.
        Assert.Equal(_pdf, File.ReadAllBytes(job));
        Assert.False(Directory.Exists(Pictures));
    }

    [Fact]
    public void A_new_job_takes_the_place_of_the_last_ones_file()
    {
        _programs.DefaultPrinter = "system default destination: office\n";
        // Each call has its own service, so the old file must be found by looking in the spool
        // folder and not from anything the service remembers.
        Service().Print(_pdf, "owl");
        Service().Print(_pdf, "cat");

        Assert.Equal(["cat.pdf"], Directory.GetFiles(Spool).Select(Path.GetFileName).Select(n => n!.ToLowerInvariant()));
    }

    [Fact]
    public void On_windows_the_shell_prints_the_file_with_its_print_verb()
    {
        var outcome = Service(PrintSystem.WindowsShell).Print(_pdf, "owl");

        Assert.Equal(PrintResult.Sent, outcome.Result);
        var start = Assert.Single(_programs.Started);
        Assert.Equal(("print", true, Path.Combine(Spool, "Owl.pdf")), (start.Verb, start.UseShellExecute, start.FileName));
        // The path travels as FileName with the verb beside it, and the job goes through Start,
        // because the recorder's Run rejects a shell launch.
        Assert.Empty(start.ArgumentList);
        Assert.Empty(_programs.Runs);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_answers_failed()
    {
        // A file stands where the folder should be, so the folder cannot be created. No printer is
        // set up, which sends the job down the saving road.
        File.WriteAllBytes(Path.Combine(_folder.Path, "Pictures"), [1]);

        Assert.Equal(PrintResult.Failed, Service().Print(_pdf, "owl").Result);
    }
}
