/*
 * Builds the gallery's objects in code and hands its components the objects, channels and
 * callbacks they work with. MenuCard and ShowCardOncePainted serve the menu's row of cards; Build
 * makes the panel first and then the cards over it, which it stores on the panel. Paintings are
 * not made here: the panel gets Item as a factory and fetches the levels through a callback. The
 * delete question and the slideshow each have an outer holder that carries the component and an
 * inner object that starts switched off. Their places in the Escape order are offsets from
 * OverlayOrder.
 */
using System.Numerics;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>
/// "My paintings" on the menu: its card among the categories, its panel of paintings with the slideshow, print and
/// book buttons, and the cards over it (the delete question, the colouring book, the print card, the slideshow).
/// </summary>
internal static class GalleryView
{
    /// <summary>
    /// Shared by the menu card and the panel's header, so both show the same name.
    /// </summary>
    public const string TitleKey = "gallery_title";
    public const string TitleFallback = "My paintings";

    /// <summary>The cards over the gallery close with Escape above the menu's own panels.</summary>
    public const int OverlayOrder = MenuScene.MenuSortOrder + 5;

    public static Color CardColour { get; } = Hex("#FF7EB6");

    /// <summary>
    /// With an alpha of 0.55 the gallery stays visible, darkened, behind the delete question.
    /// </summary>
    private static Color Dim { get; } = new(0.1f, 0.08f, 0.2f, 0.55f);

    /// <summary>The gallery's card, last among the category cards (placed with them).</summary>
    public static RectTransform MenuCard(RectTransform cards, Action open)
    {
        var world = cards.SceneObject.World;
        var card = Rect("GalleryCard", cards, Centre, Vector2.Zero, new Vector2(350, 470));
        var background = Card(card, CardColour);
        // The window's centre is 165 below the card's top and it is 290 high, so it covers 20 to
        // 310 and ends 160 above the bottom of the 470 high card. The name, 70 high around 125,
        // reaches up to exactly that edge; making either one taller makes them overlap.
        var window = Rect("Window", card, new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(290, 290), Centre);
        Card(window, Color.White, 0.8f);
        SpriteImage(Rect("Art", window, Centre, Vector2.Zero, new Vector2(250, 250)), Icons.Get(world, "gallery"));
        Label(Rect("Name", card, new Vector2(0.5f, 0), new Vector2(0, 125), new Vector2(320, 70), Centre), TitleKey, 48, Color.White, TitleFallback);
        // Centred 30 above the card's bottom and 110 high, the badge hangs 25 below the card, so
        // whatever places the cards has to leave room under them.
        var badge = Rect("Play", card, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(110, 110), Centre);
        Circle(badge, MenuScene.PlayGreen).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, new Vector2(6, 0), new Vector2(70, 70)), Icons.Get(world, "play"));
        Button(card, background).WithId("gallery").OnClick.AddListener(open);
        return card;
    }

    /// <summary>The card shows once there is a painting; <paramref name="rearrange"/> places the cards again.</summary>
    public static void ShowCardOncePainted(RectTransform card, Action rearrange)
    {
        var world = card.SceneObject.World;
        card.SceneObject.SetActive(false);
        // The component goes on the parent because the card itself has just been switched off, and
        // a component on it would be switched off too. The card must therefore already have a
        // parent when this is called.
        card.Parent!.SceneObject.AddComponent<GalleryCardShown>(g =>
        {
            g.card = card.SceneObject;
            g.onMenuTransitionStarted = Channels.Get<BroadcastChannels.SceneTransition.MenuTransitionStarted>();
            // Looked up at each call, so a catalogue that appears after the menu is built is still
            // found; until then the list is empty.
            g.levels = () => Pictures.PictureCatalogue.Of(world)?.All ?? [];
            g.rearrange = rearrange;
        });
    }

    /// <summary>The gallery's title card at the top.</summary>
    private static void Header(World world, RectTransform rect)
    {
        var header = Rect("Header", rect, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(560, 110), Centre);
        Card(header, CardColour);
        SpriteImage(Rect("Art", header, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(96, 96), Centre), Icons.Get(world, "gallery"));
        Label(Rect("Name", header, Centre, new Vector2(40, 0), new Vector2(400, 90)), TitleKey, 56, Color.White, TitleFallback);
    }

    /// <summary>What the gallery shows while nothing is painted yet.</summary>
    private static RectTransform EmptyNote(World world, RectTransform rect)
    {
        // Left switched on here; the panel receives it as emptyNote and decides when it shows.
        var empty = Rect("Empty", rect, Centre, new Vector2(0, -62), new Vector2(700, 420));
        SpriteImage(Rect("Frame", empty, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(240, 240), Centre), Icons.Get(world, "gallery"));
        Label(Rect("Note", empty, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(700, 100), Centre), "gallery_empty", 44, MenuScene.Ink, "Your paintings will show here!");
        return empty;
    }

    /// <summary>The gallery's panel and the cards over it, built over the whole menu.</summary>
    public static GalleryPanel Build(RectTransform root, IReadOnlyList<MenuCategory> categories, Action<Data.LevelData> refreshTable)
    {
        var world = root.SceneObject.World;
        var rect = Rect("Gallery", root, Centre, Vector2.Zero, new Vector2(1280, 800));
        rect.SceneObject.AddComponent<MatchParentSize>();
        var canvas = NestedCanvas(rect);
        Stretch("DragArea", rect).SceneObject.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0));

        Header(world, rect);

        // Items are placed in this grid, which is what the scroller moves, while the viewport is
        // the whole panel rather than the grid's own starting size.
        var grid = Rect("GalleryItems", rect, Centre, new Vector2(0, -40), new Vector2(1100, 460));
        var scroller = rect.SceneObject.AddComponent<TableScroller>(t =>
        {
            t.content = grid;
            t.viewport = rect;
            t.margin = 40;
        });
        var empty = EmptyNote(world, rect);
        var banner = Rect("PrintBanner", rect, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(620, 90), Centre);
        // The banner lies over the panel, so it must not take touches meant for a painting beneath
        // it.
        Card(banner, Hex("#B3E5FF")).RaycastTarget = false;
        Label(Stretch("Text", banner), "gallery_print_pick", 36, MenuScene.Ink, "Tap the painting to print");

        var panel = rect.SceneObject.AddComponent<GalleryPanel>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
            p.grid = grid;
            p.scroller = scroller;
            p.emptyNote = empty.SceneObject;
            p.printBanner = banner.SceneObject;
            p.onDrawingTableButtonPressed = Channels.Get<DrawingTableButtonPressed>();
            p.levels = () => Pictures.PictureCatalogue.Of(world)?.All ?? [];
            // Hands the level back to the caller, so that the drawing table can be refreshed after
            // a painting is deleted.
            p.onDeleted = refreshTable;
        });
        banner.SceneObject.SetActive(false);
        // Set after the component is created because Item needs the finished panel: it reads its
        // itemSize and sends presses back to it.
        panel.makeItem = (parent, n) => Item(parent, n, panel, scroller);

        // The grown-up's buttons sit together at the bottom right; the slideshow is the child's, at the bottom left.
        RoundButton("GallerySlideshowButton", rect, new Vector2(0, 0), new Vector2(95, 85), 130, MenuScene.PlayGreen, Icons.Get(world, "slideshow"), panel.ButtonSlideshow).WithId("gallery-slideshow");
        // The centres of the book and print buttons are 130 apart and each is 110 wide, which
        // leaves a gap of 20.
        RoundButton("GalleryBookButton", rect, new Vector2(1, 0), new Vector2(-215, 80), 110, Hex("#D7C8FF"), Icons.Get(world, "book"), panel.ButtonBook).WithId("gallery-book");
        RoundButton("GalleryPrintButton", rect, new Vector2(1, 0), new Vector2(-85, 80), 110, Hex("#5C7CFA"), Icons.Get(world, "print"), panel.ButtonPrint).WithId("print");
        // Picking a painting to print is a state of the panel, not a card, yet Escape must be able
        // to leave it. It has the lowest order of the gallery's entries, below the cards that can
        // open over it.
        ClosablePanels.Of(world).Add(panel, OverlayOrder, () => panel.IsPickingToPrint, panel.LeavePicking);

        // Built before the book card, which is given the same chooser; the panel and the book thus
        // share one print card.
        panel.printChooser = PrintChooserView.Build(root, OverlayOrder + 1);
        panel.deleteQuestion = DeleteQuestion(root);
        panel.bookCard = GalleryBookView.Build(root, categories, panel.printChooser, OverlayOrder + 1);
        panel.slideshow = Slideshow(root);
        return panel;
    }

    // One painting: a white sheet with a coloured border, the painting large, the date small under it.
    private static GalleryItem Item(RectTransform grid, int n, GalleryPanel panel, TableScroller scroller)
    {
        var world = grid.SceneObject.World;
        // The parts are sized from the panel's itemSize. At 300, for example, the paper is 284,
        // which leaves a border of 8 on each side, the picture is 238 and the placeholder 150.
        var size = panel.itemSize;
        var rect = Rect("GalleryItem " + n, grid, Centre, Vector2.Zero, new Vector2(size, size));
        var background = Card(rect, CardColour, 0.6f);
        Card(Rect("Paper", rect, Centre, Vector2.Zero, new Vector2(size - 16, size - 16)), Color.White, 0.5f).RaycastTarget = false;
        // Raised by 12 and 62 smaller than the item, the picture ends 43 above the item's bottom
        // at any size, clear of the date, which covers 8 to 36. It starts disabled, with the
        // placeholder visible, until GalleryItem has something to show.
        var picture = Rect("Picture", rect, Centre, new Vector2(0, 12), new Vector2(size - 62)).SceneObject.AddComponent<RawImage>(r =>
        {
            r.RaycastTarget = false;
            r.Enabled = false;
        });
        var placeholder = Rect("Placeholder", rect, Centre, new Vector2(0, 12), new Vector2(size * 0.5f));
        SpriteImage(placeholder, Icons.Get(world, "sad-face"));
        var date = Rect("Date", rect, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(size - 40, 28), Centre).SceneObject.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 20;
            t.Color = Hex("#8A8A94");
        });

        var button = Button(rect, background).WithId("gallery-item-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var item = rect.SceneObject.AddComponent<GalleryItem>(g =>
        {
            g.picture = picture;
            g.placeholder = placeholder.SceneObject;
            g.date = date;
        });
        // The handler needs the item, and the click handler below needs this component, so the
        // order is item, long press, click. The scroller is passed along because a finger held on
        // an item may also be dragging the grid.
        var longPress = rect.SceneObject.AddComponent<LongPress>(l =>
        {
            l.button = button;
            l.scroller = scroller;
            l.seconds = 1.2f;
            l.onLongPress = () => panel.ItemLongPressed(item);
        });
        button.OnClick.AddListener(() =>
        {
            // Letting go after a long press can also count as a click. The check drops that click,
            // so that holding a painting for 1.2 seconds does not also act as a normal press on
            // it.
            if (!longPress.TakeFired())
            {
                panel.ItemPressed(item);
            }
        });
        return item;
    }

    /// <summary>
    /// The question is asked through a component on holder, and hiding switches off only rect
    /// inside it. The backdrop has no button, so tapping beside the card does not answer; the ways
    /// out are the two buttons and Escape.
    /// </summary>
    private static GalleryDeleteQuestion DeleteQuestion(RectTransform root)
    {
        var world = root.SceneObject.World;
        var holder = Stretch("GalleryDeleteQuestion", root);
        var rect = Stretch("Question", holder);
        Stretch("Backdrop", rect).SceneObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(720, 560));
        Card(card, Hex("#FFD8A8"));
        Card(Rect("Paper", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(230, 230), Centre), Color.White, 0.5f).RaycastTarget = false;
        var preview = Rect("Preview", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(210, 210), Centre).SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        Label(Rect("Text", card, Centre, new Vector2(0, -60), new Vector2(640, 110)), GalleryDeleteQuestion.QuestionKey, 38, MenuScene.Ink, "Delete this painting? It cannot be brought back.");
        var question = holder.SceneObject.AddComponent<GalleryDeleteQuestion>(q =>
        {
            q.root = rect.SceneObject;
            q.preview = preview;
        });
        // The buttons are 250 wide and centred 150 to either side, which leaves 50 between Delete
        // and Keep. Keep and Escape both lead to Hide, so leaving the question never deletes.
        WordButton("DeleteButton", card, new Vector2(-150, 80), Hex("#FF5A5F"), "gallery_delete", "Delete", question.ButtonDelete);
        WordButton("KeepButton", card, new Vector2(150, 80), MenuScene.PlayGreen, "gallery_keep", "Keep", question.Hide);
        rect.SceneObject.SetActive(false);
        ClosablePanels.Of(world).Add(question, OverlayOrder + 1, () => question.IsShown, question.Hide);
        return question;
    }

    /// <summary>A wide button with a word on it, for the grown-up's choices.</summary>
    internal static Button WordButton(string name, RectTransform card, Vector2 position, Color colour, string key, string fallback, Action onClick)
    {
        var rect = Rect(name, card, new Vector2(0.5f, 0), position, new Vector2(250, 96), Centre);
        var background = Card(rect, colour, 0.6f);
        Label(Stretch("Word", rect), key, 38, Color.White, fallback);
        // The id drops "Button" from the name and lowers the case: "DeleteButton" becomes
        // "gallery-delete". Renaming a button therefore changes its id.
        var button = Button(rect, background).WithId("gallery-" + name.Replace("Button", "", StringComparison.Ordinal).ToLowerInvariant());
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Two images share one frame, so that one painting can be laid over another.
    /// </summary>
    private static GallerySlideshow Slideshow(RectTransform root)
    {
        var world = root.SceneObject.World;
        var holder = Stretch("GallerySlideshow", root);
        var rect = Stretch("Show", holder);
        var backdrop = Stretch("Backdrop", rect).SceneObject.AddComponent<Image>(i => i.Color = Hex("#1E1A2E"));
        var frame = Rect("Frame", rect, Centre, Vector2.Zero, new Vector2(740, 740));
        // The back image is on the frame itself and the front one is stretched inside it, so the
        // two always cover the same area. Neither takes touches; otherwise a tap on the painting
        // would not reach the backdrop, whose button ends the show.
        var back = frame.SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var front = Stretch("Next", frame).SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var show = holder.SceneObject.AddComponent<GallerySlideshow>(s =>
        {
            s.root = rect.SceneObject;
            s.back = back;
            s.front = front;
        });

        // Anywhere on the screen ends the show.
        Button(backdrop.RectTransform!, backdrop).WithId("slideshow").OnClick.AddListener(show.Stop);
        rect.SceneObject.SetActive(false);
        // The highest order in the gallery, so Escape stops a running show before it closes
        // anything beneath it.
        ClosablePanels.Of(world).Add(show, OverlayOrder + 2, () => show.IsPlaying, show.Stop);
        return show;
    }
}
