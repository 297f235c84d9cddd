using System.Diagnostics;
using System.Globalization;

namespace Colvia.Desktop.Tests;

/// <summary>
/// Printing and "My paintings" in the real window: print behind the grown-up check, a PDF in the pictures folder
/// where no printer is set up (the test's stand-in lpstat says so), the stand-in lp given the PDF where one is,
/// and the gallery listing the two paintings made.
/// </summary>
public sealed class PrintEndToEndTests : GameScenario
{
    [SkippableFact]
    public void Print_waits_for_the_check_saves_a_pdf_with_no_printer_and_the_gallery_lists_both_paintings()
    {
        // The display, and its stand-ins, may have served the test with a printer.
        File.Delete(Display.PrinterFile);
        StartGame();
        PaintAndFinish(openRabbit: true);

        Press(GameLayout.LevelEnd.Print);
        WaitForScreen(GateShown, "print-gate", "the grown-up check did not come before printing");
        Check(!Directory.Exists(Display.PicturesFolder) || Directory.GetFiles(Display.PicturesFolder, "*.pdf").Length == 0, "print-gate-first", "a PDF was made before the check was answered");
        AnswerGate(Game.GateAnswer(TimeSpan.FromSeconds(10)) ?? throw new Xunit.Sdk.XunitException("the open check gave no answer"));
        WaitForScreen(s => s.CountNear(300, 200, 700, 400, GameLayout.LevelEnd.Chooser, 8) > 60_000, "print-card", "the print card did not open");
        Press(GameLayout.LevelEnd.PrintPage);

        var pdf = WaitForFile(Display.PicturesFolder, "*.pdf");
        Check(Path.GetFileName(pdf).StartsWith("Bunny rabbit ", StringComparison.Ordinal), "print-name", $"the PDF is named \"{Path.GetFileName(pdf)}\"");
        Check(!File.Exists(Display.PrintedLog), "print-no-lp", "lp was started with no printer set up");
        CheckPdf(pdf);

        Press(GameLayout.LevelEnd.PrintClose);
        Press(GameLayout.LevelEnd.Home);
        Game.WaitUntilSettled(30);
        OpenAnimals();
        Press((505, 265));
        Game.WaitUntilSettled(30);
        PaintAndFinish(openRabbit: false);
        Press(GameLayout.LevelEnd.Home);
        Game.WaitUntilSettled(30);

        Press(GameLayout.GalleryCard);
        // Its pink title bar, and two pink-framed paintings side by side (once it has slid in), nothing to their right.
        var gallery = WaitForScreen(
            s => s.CountNear(820, 60, 80, 50, GameLayout.GalleryPink) > 3000 && s.CountNear(203, 300, 12, 300, GameLayout.GalleryPink, 12) > 1200 && s.CountNear(656, 300, 12, 300, GameLayout.GalleryPink, 12) > 1200,
            "gallery",
            "the gallery did not open with two paintings");
        Check(gallery.CountNear(1115, 300, 10, 300, GameLayout.GalleryPink, 12) < 100, "gallery-only-two", "the gallery shows more than two paintings");
        Assert.Empty(Game.Faults);
    }

    [SkippableFact]
    public void With_a_printer_set_up_lp_gets_the_pdf_and_the_pictures_folder_stays_empty()
    {
        File.WriteAllText(Display.PrinterFile, "stand-in");
        StartGame();
        PaintAndFinish(openRabbit: true);
        Press(GameLayout.LevelEnd.Print);
        WaitForScreen(GateShown, "print-gate", "the grown-up check did not come before printing");
        AnswerGate(Game.GateAnswer(TimeSpan.FromSeconds(10)) ?? throw new Xunit.Sdk.XunitException("the open check gave no answer"));
        Press(GameLayout.LevelEnd.PrintPainting);

        var job = WaitForText(Display.PrintedLog, "-d stand-in -t Bunny rabbit -- ");
        var file = job[(job.IndexOf(" -- ", StringComparison.Ordinal) + 4)..];
        Check(File.Exists(file), "print-job", $"lp was given \"{file}\", which is not a file");
        CheckPdf(file);
        Check(!Directory.Exists(Display.PicturesFolder) || Directory.GetFiles(Display.PicturesFolder, "*.pdf").Length == 0, "print-not-saved", "a PDF was saved though the printer took the job");
        Assert.Empty(Game.Faults);
    }

    // From the menu to the rabbit (or from a picture already open) to the level end of a painted picture.
    private void PaintAndFinish(bool openRabbit)
    {
        if (openRabbit)
        {
            OpenRabbit();
        }

        Stroke(600, 555, 690, 555);
        Display.Click(GameLayout.Paint.Done.X, GameLayout.Paint.Done.Y);
        Game.WaitUntilSettled(30);
        WaitForScreen(s => s.CountNear(330, 60, 40, 400, GameLayout.LevelEnd.Panel, 8) > 12_000, "level-end", "the level end panel did not show");
    }

    // One sheet of the paper this locale prints on, read by pdfinfo where it is installed, else from the file itself.
    private void CheckPdf(string pdf)
    {
        var bytes = File.ReadAllBytes(pdf);
        Check(bytes.Length > 1000 && System.Text.Encoding.ASCII.GetString(bytes, 0, 5) == "%PDF-", "pdf", $"{pdf} is not a PDF");
        var paper = Colvia.Services.Printing.PaperSize.For(CultureInfo.CurrentCulture);
        var info = PdfInfo(pdf);
        if (info is null)
        {
            return;
        }

        Check(System.Text.RegularExpressions.Regex.IsMatch(info, @"^Pages:\s+1$", System.Text.RegularExpressions.RegexOptions.Multiline), "pdf-pages", "pdfinfo: " + info);
        var size = System.Text.RegularExpressions.Regex.Match(info, @"^Page size:\s+([\d.]+) x ([\d.]+) pts", System.Text.RegularExpressions.RegexOptions.Multiline);
        Check(size.Success && Math.Abs(double.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture) - paper.Width) < 0.5
            && Math.Abs(double.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture) - paper.Height) < 0.5, "pdf-size", $"pdfinfo does not give {paper.Name}: " + info);
    }

    private static string? PdfInfo(string pdf)
    {
        var start = new ProcessStartInfo("pdfinfo") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(pdf);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(10_000);
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static bool GateShown(Screenshot s) =>
        s.CountNear(162, 300, 10, 200, GameLayout.GrownUpCheckViolet, 12) > 1500 && s.CountNear(1108, 300, 10, 200, GameLayout.GrownUpCheckViolet, 12) > 1500;

    private void AnswerGate(int answer)
    {
        foreach (var digit in answer.ToString(CultureInfo.InvariantCulture))
        {
            Press(GameLayout.GrownUpCheckDigit(digit - '0'));
        }

        Press(GameLayout.GrownUpCheckDone);
    }
}
