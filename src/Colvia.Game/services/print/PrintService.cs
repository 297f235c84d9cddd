using System.Diagnostics;
using Colvia.Data;
using Colvia.Engine;
using QumoUtilities.NativeGallery;

namespace Colvia.Services.Printing;

/// <summary>How a print ended.</summary>
public enum PrintResult
{
    /// <summary>The system's print service took the job.</summary>
    Sent,

    /// <summary>No printer is set up: the PDF is in the pictures folder (<see cref="PrintOutcome.File"/>).</summary>
    SavedAsPdf,

    /// <summary>Neither printed nor saved.</summary>
    Failed,
}

/// <summary>The end of a print: what happened, and the PDF saved in the pictures folder when it was.</summary>
public sealed record PrintOutcome(PrintResult Result, string? File = null);

/// <summary>Which print service the system has.</summary>
public enum PrintSystem
{
    /// <summary>CUPS (Linux, macOS): <c>lpstat</c> tells the printers, <c>lp</c> prints a PDF.</summary>
    Cups,

    /// <summary>Windows: the shell's print verb on the PDF.</summary>
    WindowsShell,
}

/// <summary>
/// Hands a PDF to the system's print service, and where no printer is set up saves it into the pictures folder
/// instead, under a readable name that never replaces another file. Programs are started from argument lists only.
/// It runs programs and waits for them: call it off the main thread (<see cref="PrintJobs"/> does).
/// </summary>
public sealed class PrintService(IProgramRunner programs, PrintSystem system, string spoolFolder, Func<string> picturesFolder, Func<DateTimeOffset> now)
{
    /// <summary>How long lpstat and lp may take before the job counts as not printed.</summary>
    public static TimeSpan Patience { get; } = TimeSpan.FromSeconds(10);

    public const string NoPrinterInfo = "No printer is set up; the PDF goes into the pictures folder.";

    public static PrintService ForThisMachine(string dataFolder, Func<string> picturesFolder) =>
        new(new SystemPrograms(), OperatingSystem.IsWindows() ? PrintSystem.WindowsShell : PrintSystem.Cups,
            Path.Combine(dataFolder, ".print"), picturesFolder, () => PictureFileName.LocalNow());

    /// <summary>Prints the PDF, or saves it when there is no printer; <paramref name="pictureName"/> names the job and the file.</summary>
    public PrintOutcome Print(byte[] pdf, string? pictureName)
    {
        ArgumentNullException.ThrowIfNull(pdf);
        var title = PictureFileName.Readable(pictureName);
        try
        {
            if (Send(pdf, title))
            {
                return new PrintOutcome(PrintResult.Sent);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The page could not be handed to the printer: " + e.Message);
        }

        return SavePdf(pdf, pictureName);
    }

    /// <summary>Saves the PDF as a new file in the pictures folder, named after the picture and the time.</summary>
    public PrintOutcome SavePdf(byte[] pdf, string? pictureName)
    {
        ArgumentNullException.ThrowIfNull(pdf);
        try
        {
            var file = PictureFileName.WriteNew(picturesFolder(), PictureFileName.For(pictureName, now()), pdf, ".pdf");
            Log.Info("Saved the PDF as " + file);
            return new PrintOutcome(PrintResult.SavedAsPdf, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("The PDF could not be saved: " + e.Message);
            return new PrintOutcome(PrintResult.Failed);
        }
    }

    /// <summary>The printer CUPS prints on: its default, else the first one it knows; null when none is set up.</summary>
    public string? CupsPrinter()
    {
        var answer = programs.Run(Program("lpstat", "-d"), Patience);
        if (answer is null)
        {
            // No CUPS on this machine (or it did not answer): there is nothing to print on.
            return null;
        }

        const string defaultLine = "system default destination:";
        var named = answer.ExitCode == 0 ? answer.Output.Split('\n').Select(l => l.Trim())
            .FirstOrDefault(l => l.StartsWith(defaultLine, StringComparison.OrdinalIgnoreCase))?[defaultLine.Length..].Trim() : null;
        if (!string.IsNullOrEmpty(named))
        {
            return named;
        }

        // A queue's name has no spaces: a line with one is a message ("no destinations added"), not a printer.
        var listed = programs.Run(Program("lpstat", "-e"), Patience);
        return listed is { ExitCode: 0 } ? listed.Output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.Any(char.IsWhiteSpace)) : null;
    }

    private bool Send(byte[] pdf, string title)
    {
        if (system == PrintSystem.Cups)
        {
            if (CupsPrinter() is not { } printer)
            {
                Log.Info(NoPrinterInfo);
                return false;
            }

            var job = Spool(pdf, title);
            var answer = programs.Run(Program("lp", "-d", printer, "-t", title, "--", job), Patience);
            if (answer is { ExitCode: 0 })
            {
                Log.Info("Sent '" + title + "' to the printer " + printer + ".");
                return true;
            }

            Log.Warning("The printer " + printer + " did not take the page (lp answered " + (answer?.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nothing") + ").");
            return false;
        }

        // The shell prints the file with the PDF reader's own print command; no command line is built.
        return programs.Start(new ProcessStartInfo(Spool(pdf, title)) { UseShellExecute = true, Verb = "print" });
    }

    // The job's file lives in the game's data folder until the next print: the spooler may read it after lp returns.
    private string Spool(byte[] pdf, string title)
    {
        Directory.CreateDirectory(spoolFolder);
        foreach (var old in Directory.EnumerateFiles(spoolFolder, "*.pdf"))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("An earlier print job's file could not be removed: " + e.Message);
            }
        }

        var path = Path.Combine(spoolFolder, title + ".pdf");
        AtomicFile.WriteAllBytes(path, pdf);
        return path;
    }

    private static ProcessStartInfo Program(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }
}
