/*
 * Lays out the card where a colouring book is chosen and joins it to the GalleryBookCard component
 * that acts on its buttons. Build makes the card, then the component, then has Choice add one
 * button for all the paintings and one for each category that has a folder, spaced to fit the
 * card. The component has to exist before the buttons, because their click handlers are its
 * methods. The card starts switched off and is registered with ClosablePanels, together with the
 * check for being shown and the way to hide it.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The colouring book card: all the paintings, or the pages of one category, as one PDF.</summary>
internal static class GalleryBookView
{
    /// <summary>The largest cover art read (the game's icon is a few kilobytes).</summary>
    public const long MaxCoverArtBytes = 256 * 1024;

    public static GalleryBookCard Build(RectTransform root, IReadOnlyList<MenuCategory> categories, PrintChooserPanel chooser, int order)
    {
        var world = root.SceneObject.World;
        // GalleryBookCard sits on holder, while rect inside it is what gets hidden, so hiding the
        // card does not switch off the object that carries its component.
        var holder = Stretch("GalleryBook", root);
        var rect = Stretch("Book", holder);
        Stretch("Backdrop", rect).SceneObject.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.08f, 0.2f, 0.55f));
        var card = Rect("Card", rect, Centre, Vector2.Zero, new Vector2(980, 560));
        Card(card, Hex("#D7C8FF"));
        SpriteImage(Rect("BookIcon", card, new Vector2(0.5f, 1), new Vector2(-230, -70), new Vector2(96, 96)), Icons.Get(world, "book"));
        Label(Rect("Title", card, new Vector2(0.5f, 1), new Vector2(40, -70), new Vector2(520, 90)), GalleryBookCard.TitleKey, 48, MenuScene.Ink, GalleryBookCard.TitleFallback);

        var book = holder.SceneObject.AddComponent<GalleryBookCard>(b =>
        {
            b.root = rect.SceneObject;
            b.printChooser = chooser;
            b.coverArt = CoverArt();
        });

        // All the paintings first, then a button per category: its card's art on a white sheet.
        var shown = categories.Where(c => c.Folder.Length > 0).ToList();
        // The extra one is the all-paintings button. With 4 categories count is 5, step is 900 / 5
        // = 180 and left is -360, so the centres run from -360 to 360. With 3 categories 900 / 4 =
        // 225 is held at 190 and left is -285.
        var count = shown.Count + 1;
        var step = Math.Min(190f, 900f / count);
        var left = -((count - 1) * step / 2);
        var all = Choice("BookAllPaintings", card, left, step, Icons.Get(world, "gallery"), book.ButtonAllPaintings);
        book.allPaintings = all.SceneObject;
        for (var i = 0; i < shown.Count; i++)
        {
            // Copied inside the loop because the click handler runs later: a handler reading
            // shown[i] would find i already equal to shown.Count and fail.
            var folder = shown[i].Folder;
            Choice("BookPages " + folder, card, left + ((i + 1) * step), step, SvgImages.LoadSprite(shown[i].ArtFile, MenuScene.HeaderArtPixels), () => book.ButtonCategoryPages(folder));
        }

        RoundButton("Close", card, new Vector2(1, 1), new Vector2(-10, -10), 80, Hex("#FF5A5F"), Icons.Get(world, "close"), book.Hide).WithId("book-close");
        rect.SceneObject.SetActive(false);
        ClosablePanels.Of(world).Add(book, order, () => book.IsShown, book.Hide);
        return book;
    }

    /// <summary>
    /// The name also decides the id: "BookPages animals" gives "book-pages-animals", and a name
    /// without that prefix gives "book-all". The prefix, with its space, must match the one Build
    /// uses.
    /// </summary>
    private static Button Choice(string name, RectTransform card, float x, float step, Sprite? art, Action onClick)
    {
        var rect = Rect(name, card, Centre, new Vector2(x, -40), new Vector2(step - 20, (step - 20) * 1.3f));
        var sheet = Card(rect, Color.White, 0.5f);
        SpriteImage(Rect("Art", rect, Centre, Vector2.Zero, new Vector2(step - 50)), art);
        var button = Button(rect, sheet).WithId(name.StartsWith("BookPages ", StringComparison.Ordinal) ? "book-pages-" + name["BookPages ".Length..] : "book-all");
        button.OnClick.AddListener(onClick);
        return button;
    }

    // The game's icon on the cover, when it is where the game's content is.
    private static string? CoverArt()
    {
        var file = new FileInfo(Path.Combine(AppContext.BaseDirectory, "content", "app", "colvia.svg"));
        try
        {
            // A missing or oversized file gives null without a warning; only a failed read is
            // logged.
            return file.Exists && file.Length <= MaxCoverArtBytes ? File.ReadAllText(file.FullName) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The book's cover art could not be read: " + e.Message);
            return null;
        }
    }
}
