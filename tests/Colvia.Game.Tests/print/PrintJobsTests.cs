/*
 * Starts a job through PrintJobs with a PrintService over RecordingPrograms and ticks the world
 * until the callback has answered. One case throws while the PDF is made; the other makes one and
 * ends as a saved file, since the recorder reports no printer unless told otherwise.
 */
using Colvia.Services.Printing;
using Colvia.Testing;

namespace Colvia.Game.Tests.Printing;

/// <summary>A print job always answers, once, on the main thread: also when making its PDF throws.</summary>
public sealed class PrintJobsTests : WorldTest
{
    [Theory]
    [InlineData("the page cannot be drawn")]
    [InlineData("")]
    public void A_job_whose_pdf_cannot_be_made_answers_failed_on_the_main_thread(string failure)
    {
        var programs = new RecordingPrograms();
        var service = new PrintService(programs, PrintSystem.Cups, Path.Combine(Temp.Path, "spool"), () => Path.Combine(Temp.Path, "Pictures"), () => DateTimeOffset.UnixEpoch);
        var answers = new List<(PrintResult, int)>();
        Func<byte[]> make = failure.Length > 0 ? () => throw new InvalidOperationException(failure) : () => PdfBook.Write(PaperSize.A4, [new PrintPage.Missing()]);

        PrintJobs.Start(World, service, make, "owl", o => answers.Add((o.Result, Environment.CurrentManagedThreadId)));
        TickUntil(() => answers.Count > 0, because: "the job answers");
        // Gives a second answer time to arrive, as the list must hold exactly one.
        Tick(3);

        Assert.Equal([(failure.Length > 0 ? PrintResult.Failed : PrintResult.SavedAsPdf, Environment.CurrentManagedThreadId)], answers);
        Assert.Equal(failure.Length > 0, Errors.Any(e => e.Contains(failure, StringComparison.Ordinal)));
    }
}
