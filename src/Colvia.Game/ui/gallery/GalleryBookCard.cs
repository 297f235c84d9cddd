using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Localization;
using Colvia.Services.Printing;

namespace Colvia.UserInterface;

/// <summary>
/// The colouring book, for a grown-up past the check: all the paintings, or one category's unpainted pages, saved
/// as one PDF in the pictures folder, a cover first and then a page each. The print card shows the progress and
/// where the book went.
/// </summary>
public sealed class GalleryBookCard : Component
{
    public const string TitleKey = "book_title";
    public const string TitleFallback = "My colouring book";

    public SceneObject root = null!;

    /// <summary>The button of "all my paintings"; hidden while there is none.</summary>
    public SceneObject allPaintings = null!;

    public PrintChooserPanel printChooser = null!;

    /// <summary>The cover's art (the game's icon as SVG text), or null for a cover of words alone.</summary>
    public string? coverArt;

    private IReadOnlyList<GalleryEntry> _entries = [];

    public bool IsShown => root.ActiveSelf;

    public void Show(IReadOnlyList<GalleryEntry> entries)
    {
        _entries = entries;
        allPaintings.SetActive(entries.Count > 0);
        root.SetActive(true);
    }

    public void Hide() => root.SetActive(false);

    /// <summary>Every painting of the gallery, newest first.</summary>
    public void ButtonAllPaintings()
    {
        var files = _entries.Select(e => e.ThumbnailFile).ToList();
        Make(cover => PdfBook.Write(PrintChooserPanel.Paper, files.Select(PrintSources.Painting).ToList(), cover));
    }

    /// <summary>The unpainted pages of one category, in the menu's order.</summary>
    public void ButtonCategoryPages(string category)
    {
        if (PictureCatalogue.Of(World) is not { } pictures)
        {
            Log.Warning("There are no pictures to make a book of.");
            return;
        }

        var files = pictures.InCategory(category).Select(l => PrintSources.PageFile(pictures, l)).ToList();
        Make(cover => PdfBook.Write(PrintChooserPanel.Paper, files.Select(PrintSources.Unpainted).ToList(), cover));
    }

    /// <inheritdoc />
    protected override void OnCreated() => root.SetActive(false);

    private void Make(Func<BookCover, byte[]> write)
    {
        Hide();
        var title = Language.GetContent(TitleKey) ?? TitleFallback;
        var cover = new BookCover(title, coverArt, BookFont.Typeface);
        printChooser.SaveBook(() => write(cover), title);
    }
}
