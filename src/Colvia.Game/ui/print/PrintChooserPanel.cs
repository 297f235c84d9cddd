using System.Globalization;
using Colvia.Authoring.Pictures;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Localization;
using Colvia.Services.DeviceBridge;
using Colvia.Services.Printing;
using QumoTools.RateUs;

namespace Colvia.UserInterface;

/// <summary>What can be printed of one picture: its painting (when there is one) and its unpainted page.</summary>
/// <param name="Name">The picture's name: it names the print job and the saved PDF.</param>
/// <param name="PaintingFile">The saved painting's thumbnail, or null when it was never painted.</param>
/// <param name="PageFile">The drawing the picture is made from.</param>
/// <param name="PaintingPreview">Shown on the painting's button (the caller's, not destroyed here).</param>
/// <param name="PagePreview">Shown on the page's button (shared, not destroyed here).</param>
internal sealed record PrintRequest(string? Name, string? PaintingFile, PictureFile? PageFile, TextureBase? PaintingPreview, TextureBase? PagePreview);

/// <summary>
/// Printing, for a grown-up: the print button asks the grown-up check first, then offers two big buttons, the
/// painting or the unpainted page to colour with crayons. The PDF is made and handed to the system's print service
/// off the main thread; the card then says what happened (sent to the printer, or saved as a PDF in the pictures
/// folder where no printer is set up, with its name), until it is closed.
/// </summary>
public sealed class PrintChooserPanel : Component
{
    public const string SentKey = "print_sent";
    public const string SavedKey = "print_saved_pdf";
    public const string FailedKey = "print_failed";
    public const string WorkingKey = "print_working";
    public const string BookSavedKey = "book_saved";

    /// <summary>What is shown and hidden.</summary>
    public SceneObject root = null!;

    /// <summary>The two choices; hidden while the message shows.</summary>
    public SceneObject choices = null!;

    public SceneObject paintingChoice = null!;
    public RawImage paintingPreview = null!;
    public RawImage pagePreview = null!;
    public TextLabel message = null!;

    /// <summary>The print service; the machine's own when none is set.</summary>
    public PrintService? service;

    private PrintRequest? _request;

    /// <summary>True while the chooser or its message is on screen.</summary>
    public bool IsShown => root.ActiveSelf;

    /// <summary>True from a choice until its job has answered.</summary>
    public bool IsPrinting { get; private set; }

    /// <summary>The last job's answer.</summary>
    public PrintOutcome? LastOutcome { get; private set; }

    /// <summary>The print button: nothing is offered before a grown-up has answered the check.</summary>
    internal void Ask(PrintRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        GrownUpCheck.Ask(() => Show(request));
    }

    public void ButtonPrintPainting()
    {
        if (_request is { PaintingFile: { } file } request)
        {
            Run(() => PdfBook.Write(Paper, [PrintSources.Painting(file)]), request.Name);
        }
    }

    public void ButtonPrintPage()
    {
        if (_request is { } request)
        {
            Run(() => PdfBook.Write(Paper, [PrintSources.Unpainted(request.PageFile)]), request.Name);
        }
    }

    /// <summary>Saves a PDF made off the main thread (a colouring book) in the pictures folder; the card shows where.</summary>
    internal void SaveBook(Func<byte[]> makePdf, string? name) => Run(makePdf, pdf => Service().SavePdf(pdf, name), BookSavedKey);

    private void Run(Func<byte[]> makePdf, string? name) => Run(makePdf, pdf => Service().Print(pdf, name), SavedKey);

    private void Run(Func<byte[]> makePdf, Func<byte[], PrintOutcome> deliver, string savedKey)
    {
        if (IsPrinting)
        {
            return;
        }

        IsPrinting = true;
        root.SetActive(true);
        choices.SetActive(false);
        Say(WorkingKey, "");
        PrintJobs.Start(World, makePdf, deliver, outcome =>
        {
            IsPrinting = false;
            LastOutcome = outcome;
            if (IsDestroyed)
            {
                return;
            }

            Say(outcome.Result switch
            {
                PrintResult.Sent => SentKey,
                PrintResult.SavedAsPdf => savedKey,
                _ => FailedKey,
            }, outcome.File is { } file ? Path.GetFileName(file) : "");
        });
    }

    public void Hide()
    {
        _request = null;
        root.SetActive(false);
    }

    /// <summary>The paper of the machine's country.</summary>
    internal static PaperSize Paper => PaperSize.For(CultureInfo.CurrentCulture);

    internal void Show(PrintRequest request)
    {
        _request = request;
        root.SetActive(true);
        choices.SetActive(true);
        message.SceneObject.SetActive(false);
        paintingChoice.SetActive(request.PaintingFile is not null);
        paintingPreview.Texture = request.PaintingPreview;
        paintingPreview.Enabled = request.PaintingPreview is not null;
        pagePreview.Texture = request.PagePreview;
        pagePreview.Enabled = request.PagePreview is not null;
    }

    /// <inheritdoc />
    protected override void OnCreated() => root.SetActive(false);

    /// <inheritdoc />
    protected override void OnDisabled() => Hide();

    private void Say(string key, string detail)
    {
        message.SceneObject.SetActive(true);
        var text = Language.GetContent(key) ?? key;
        message.Text = detail.Length == 0 ? text : text + "\n" + detail;
    }

    private PrintService Service()
    {
        if (service is null)
        {
            var data = World.Application.PersistentDataPath;
            service = World.Services.Get<PrintService>() ?? PrintService.ForThisMachine(data, () =>
                Activity.Current?.GetExternalStoragePublicDirectory(PublicFolders.DirectoryPictures)
                ?? PicturesFolder.Resolve(System.Environment.GetCommandLineArgs(), System.Environment.GetEnvironmentVariable));
        }

        return service;
    }
}
