using System.Numerics;
using Colvia.Authoring.Pictures;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Services.Printing;
using QumoTools.RateUs;

namespace Colvia.UserInterface;

/// <summary>
/// "My paintings": every painted picture, newest first, in one row of big pictures that scrolls sideways. A tap opens the painting
/// to go on painting; a long press asks the grown-up check, then the clear question, then deletes it. The
/// slideshow plays them full screen. Print and the colouring book are for grown-ups: both ask the check first;
/// print then lets the grown-up tap the painting to print (a banner says so) and offers it or its page.
/// The entries are made anew each time the panel opens, so a painting saved since shows at once.
/// </summary>
public sealed class GalleryPanel : UIPanel
{
    public const float Gap = 34f;

    /// <summary>Where the entries lie; it scrolls sideways.</summary>
    public RectTransform grid = null!;
    public TableScroller scroller = null!;

    /// <summary>Shown when there is no painting yet.</summary>
    public SceneObject emptyNote = null!;

    /// <summary>Shown while a grown-up picks the painting to print.</summary>
    public SceneObject printBanner = null!;

    public PrintChooserPanel printChooser = null!;
    public GalleryDeleteQuestion deleteQuestion = null!;
    public GallerySlideshow slideshow = null!;
    public GalleryBookCard bookCard = null!;
    public DrawingTableButtonPressed onDrawingTableButtonPressed = null!;

    /// <summary>Makes one entry's object in the grid (its picture, placeholder, date and button); the panel places it.</summary>
    public Func<RectTransform, int, GalleryItem> makeItem = null!;

    /// <summary>Every picture that may have been painted.</summary>
    public Func<IEnumerable<LevelData>> levels = () => [];

    /// <summary>Runs after a painting was deleted (the menu's table shows the fresh page again).</summary>
    public Action<LevelData>? onDeleted;

    public float itemSize = 420f;

    private readonly List<GalleryItem> _items = [];

    /// <summary>The entries shown, newest first.</summary>
    public IReadOnlyList<GalleryItem> Items => _items;

    /// <summary>True while a tap on a painting prints it rather than opening it.</summary>
    public bool IsPickingToPrint => printBanner.ActiveSelf;

    public override void Open(float duration, Action? onFullyOpened)
    {
        Refresh();
        SlideIn(new Vector2(0, rootRect.SizeDelta.Y), duration, onFullyOpened);
    }

    public override void Close(float duration, Action? onFullyClosed)
    {
        LeavePicking();
        SlideOut(new Vector2(0, rootRect.SizeDelta.Y), duration, onFullyClosed);
    }

    public override void CloseImmediate()
    {
        LeavePicking();
        base.CloseImmediate();
    }

    /// <summary>Lists the paintings again, newest first.</summary>
    public void Refresh()
    {
        foreach (var item in _items)
        {
            Destroy(item.SceneObject);
        }

        _items.Clear();
        var entries = PaintingGallery.List(levels(), Colvia.Profiles.ChildPlaces.PaintingFolder(World));
        for (var i = 0; i < entries.Count; i++)
        {
            var item = makeItem(grid, i + 1);
            item.Show(entries[i]);
            _items.Add(item);
        }

        emptyNote.SetActive(entries.Count == 0);
        Arrange();
    }

    /// <summary>A tap on an entry.</summary>
    public void ItemPressed(GalleryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Entry is not { } entry)
        {
            return;
        }

        if (IsPickingToPrint)
        {
            LeavePicking();
            var page = PictureCatalogue.Of(World) is { } pictures ? PrintSources.PageFile(pictures, entry.Level) : null;
            printChooser.Show(new PrintRequest(entry.Level.Name, entry.ThumbnailFile, page, item.Shown, entry.Level.GetDefaultTumbnail()));
            return;
        }

        onDrawingTableButtonPressed.Broadcast(entry.Level);
    }

    /// <summary>A long press on an entry: past the check, the question; a yes deletes the painting.</summary>
    public void ItemLongPressed(GalleryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Entry is not { } entry)
        {
            return;
        }

        GrownUpCheck.Ask(() => deleteQuestion.Show(item.Shown, () =>
        {
            if (entry.Level.DeleteSavedPainting())
            {
                onDeleted?.Invoke(entry.Level);
            }

            Refresh();
        }));
    }

    /// <summary>Plays the paintings that could be read, newest first.</summary>
    public void ButtonSlideshow()
    {
        slideshow.Play(_items.Select(i => i.Shown).OfType<TextureBase>().ToList());
    }

    /// <summary>Print: past the check, the grown-up taps the painting to print.</summary>
    public void ButtonPrint() => GrownUpCheck.Ask(() =>
    {
        if (_items.Count == 0)
        {
            printChooser.Show(new PrintRequest(null, null, null, null, null));
            return;
        }

        printBanner.SetActive(true);
    });

    /// <summary>The colouring book: past the check, all the paintings or one category's pages, as one PDF.</summary>
    public void ButtonBook() => GrownUpCheck.Ask(() => bookCard.Show(_items.Select(i => i.Entry).OfType<GalleryEntry>().ToList()));

    public void LeavePicking() => printBanner.SetActive(false);

    private void Arrange()
    {
        // One row of big pictures, newest at the left: centred while they fit, else from the left edge, scrolling.
        var step = itemSize + Gap;
        var count = Math.Max(_items.Count, 1);
        var viewLeft = -(rootRect.SizeDelta.X / 2) + scroller.margin;
        var left = Math.Max(-((count - 1) * step / 2f), viewLeft + (step / 2));
        for (var i = 0; i < _items.Count; i++)
        {
            ((RectTransform)_items[i].Transform).AnchoredPosition = new Vector2(left + (i * step), 0);
        }

        scroller.contentLeft = left - (step / 2);
        scroller.contentWidth = count * step;
        grid.AnchoredPosition = new Vector2(0, grid.AnchoredPosition.Y);
    }
}
