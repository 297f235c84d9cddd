using Colvia.Engine;

namespace Colvia.Services.Printing;

/// <summary>Makes the PDF and prints it off the main thread; the answer always comes back on the main thread.</summary>
public static class PrintJobs
{
    /// <summary>Starts the job; <paramref name="onDone"/> runs once on the main thread, with <see cref="PrintResult.Failed"/> when anything threw.</summary>
    public static void Start(World world, PrintService service, Func<byte[]> makePdf, string? pictureName, Action<PrintOutcome> onDone) =>
        Start(world, makePdf, pdf => service.Print(pdf, pictureName), onDone);

    /// <summary>Makes the PDF and hands it to <paramref name="deliver"/> (print, or save a book) off the main thread.</summary>
    public static void Start(World world, Func<byte[]> makePdf, Func<byte[], PrintOutcome> deliver, Action<PrintOutcome> onDone)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(deliver);
        ArgumentNullException.ThrowIfNull(makePdf);
        ArgumentNullException.ThrowIfNull(onDone);
        var queue = world.MainThread;
        queue.BeginBackgroundWork();
        _ = Task.Run(() =>
        {
            PrintOutcome outcome;
            try
            {
                outcome = deliver(makePdf());
            }
#pragma warning disable CA1031 // Whatever went wrong, the grown-up is told and the game goes on.
            catch (Exception e)
#pragma warning restore CA1031
            {
                queue.Post(() => Log.Error("The page could not be made: " + e.Message));
                outcome = new PrintOutcome(PrintResult.Failed);
            }

            queue.Post(() => onDone(outcome));
            queue.EndBackgroundWork();
        });
    }
}
