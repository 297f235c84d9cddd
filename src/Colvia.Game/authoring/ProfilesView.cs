/*
 * Builds the screen where a child is chosen, with its add and remove cards, the menu's badge and
 * the settings panel's button. Build makes the panel component first, then the slots and buttons
 * that call it, then hands those back to the panel together with an arrange function and the two
 * cards. Arrange places the visible buttons, and ScreenFit scales them and the cards to the
 * window. The finished panel is stored in the world's services, where the settings button looks it
 * up when pressed. RegisterArt sets up the names that Art loads.
 */
using System.Globalization;
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Profiles;
using Colvia.Services.DeviceBridge;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>
/// In the menu's scene: the "who is painting?" screen over everything but the grown-up check, its cards to add
/// and remove a child, and the painting child's badge on the menu. The animals are our own animal pictures.
/// </summary>
internal static class ProfilesView
{
    /// <summary>Above the settings panel and the about page (which open it), below the rating prompt and the check.</summary>
    public const int SortOrder = 107;

    public const float SlotSize = 240;
    public const int ArtPixels = 256;

    /// <summary>
    /// Measured centre to centre: a 240-wide slot leaves 45 to its neighbour, and a name label, 270
    /// wide, still clears the next one.
    /// </summary>
    private const float Spacing = 285;

    /// <summary>Makes each animal's art loadable ("ChildAnimals/name"), drawn on first use.</summary>
    public static void RegisterArt(World world, string contentRoot)
    {
        foreach (var animal in ChildLooks.Animals)
        {
            var file = Path.Combine(contentRoot, "pictures", "animals", animal + ".svg");
            world.Resources.Register("ChildAnimals/" + animal, () => SvgImages.LoadSprite(file, ArtPixels));
        }
    }

    public static Sprite? Art(World world, string animal) => world.Resources.Load<Sprite>("ChildAnimals/" + animal);

    /// <summary>The screen, and the badge on the menu's <paramref name="menuRoot"/>.</summary>
    public static WhoIsPaintingPanel Build(World world, RectTransform menuRoot, Canvas menuCanvas)
    {
        var places = ChildPlaces.Of(world) ?? ChildPlaces.Install(world);
        // Keeps a settings bridge that is already in place instead of replacing it.
        places.Settings ??= new ChildSettingsBridge(AudioObjects.Settings);
        Func<string, Sprite?> art = a => Art(world, a);

        var canvas = RootCanvas("WhoIsPaintingCanvas", SortOrder);
        var holder = canvas.RectTransform;
        var rect = Stretch("WhoIsPainting", holder);
        Stretch("Background", rect).SceneObject.AddComponent<Image>(i => i.Color = MenuScene.Background);
        MenuScene.Decorate(Stretch("Dots", rect));
        var title = Rect("Title", rect, new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(900, 130), Centre);
        Label(title, "profiles_title", 88, MenuScene.TitleRed, "Who is painting?").WordWrap = false;

        var row = Rect("Children", rect, Centre, new Vector2(0, -40), new Vector2(1200, 600));
        var panel = holder.SceneObject.AddComponent<WhoIsPaintingPanel>(p =>
        {
            p.root = rect.SceneObject;
            p.places = places;
            p.menuCanvas = menuCanvas;
            // A function rather than a path, so the activity is looked up on each call; with no
            // current activity the result is null.
            p.picturesFolder = () => Activity.Current?.GetExternalStoragePublicDirectory(PublicFolders.DirectoryPictures);
        });
        // ToArray builds each slot once, here. Left as a lazy query, every walk over it would make
        // new objects and buttons.
        var slots = Enumerable.Range(0, ChildLooks.MaxChildren).Select(i => Slot(row, i, panel, art)).ToArray();
        var add = AddButton(world, row, panel);
        var grownUp = RoundButton("GrownUpButton", rect, new Vector2(1, 0), new Vector2(-80, 80), 96, Hex("#B8C2D6"), Icons.Get(world, "children"), panel.ButtonGrownUp).WithId("profile-grownup");
        RoundButton("CloseButton", rect, new Vector2(1, 1), new Vector2(-90, -90), 110, Hex("#FF6B6B"), Icons.Get(world, "close"), panel.Close).WithId("profile-close");

        panel.slots = slots;
        panel.addButton = add.SceneObject;
        panel.grownUpButton = grownUp.SceneObject;
        var fit = new ScreenFit(panel, title, row);
        // Slots must be switched on or off before this is called, as inactive ones are skipped.
        // The add button comes last, so Take drops it when n equals the number of active slots:
        // with three children, n = 4 places it and n = 3 does not. The count is stored before Fit,
        // which reads it.
        panel.arrange = n =>
        {
            fit.ShownButtons = n;
            Arrange(slots.Select(s => (RectTransform)s.root.Transform).Where(t => t.SceneObject.ActiveSelf).Append(add).Take(n).ToArray());
            fit.Fit(holder.Size);
        };
        // Both cards must be set before Fit or ClosableCards runs, since both read them from the
        // panel.
        panel.addCard = ProfilesCards.AddCard(holder, art);
        panel.question = ProfilesCards.Question(holder, art);
        // Relayout is given Fit alone, so it can rescale the row and the cards but leaves the
        // buttons where the last arrange call put them.
        holder.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = holder;
            r.arrange = fit.Fit;
        });
        world.Services.Set(panel);
        ClosableCards(world, panel);
        Badge(menuRoot, panel, places, art);
        return panel;
    }

    // The round "+" after the children: it opens the card for a new child.
    private static RectTransform AddButton(World world, RectTransform row, WhoIsPaintingPanel panel)
    {
        // The position is provisional: Arrange moves this button with the slots, which share its
        // size and so its spacing.
        var add = Rect("Add", row, Centre, Vector2.Zero, new Vector2(SlotSize), Centre);
        var addBackground = Circle(add, Hex("#D8DEE9"));
        Circle(Rect("Inside", add, Centre, Vector2.Zero, new Vector2(SlotSize - 36)), Color.White).RaycastTarget = false;
        SpriteImage(Rect("Plus", add, Centre, Vector2.Zero, new Vector2(120)), Icons.Get(world, "plus"));
        Button(add, addBackground).WithId("profile-add").OnClick.AddListener(panel.AddPressed);
        return add;
    }

    // The way back closes the card on top first, then the screen.
    private static void ClosableCards(World world, WhoIsPaintingPanel panel)
    {
        var closable = ClosablePanels.Of(world);
        // The screen does not count as open to closing while a card is shown, so the way back
        // cannot take the screen away from under it. The cards' Hide methods are bound here, so
        // both cards must already exist.
        closable.Add(panel, SortOrder, () => panel.IsOpen && !panel.addCard.IsShown && !panel.question.IsShown, panel.Close);
        closable.Add(panel.addCard, SortOrder + 1, () => panel.addCard.IsShown, panel.addCard.Hide);
        closable.Add(panel.question, SortOrder + 1, () => panel.question.IsShown, panel.question.Hide);
    }

    // Sizes the screen to the window for the number of buttons shown.
    private sealed class ScreenFit(WhoIsPaintingPanel panel, RectTransform title, RectTransform row)
    {
        public int ShownButtons { get; set; }

        public void Fit(Vector2 size)
        {
            // A small window shrinks the buttons to fit under the title (the cards too), never grows them.
            var (columns, rows) = ShownButtons <= 4 ? (ShownButtons, 1) : ((ShownButtons + 1) / 2, 2);
            // Five buttons make three columns and two rows, 895 by 710. In a 1280 by 720 window,
            // with 40 kept free across and 240 down for the title, the factors are 1.39 and 0.68,
            // so the row is drawn at 0.68. Before the first arrange call the count is 0, and Max
            // still gives one column's width.
            var width = (Math.Max(columns, 1) * Spacing) + 40;
            var height = (rows * 335) + 40;
            var scale = Math.Min(1f, Math.Min((size.X - 40) / width, (size.Y - 240) / height));
            title.SizeDelta = new Vector2(Math.Min(900, size.X - 300), 130);
            row.LocalScale = new Vector3(scale, scale, 1);
            // 1100 by 720 repeats the size of the add card in ProfilesCards, so change them
            // together. The question card is smaller, 820 by 600, and fits whenever the add card
            // does.
            var card = Math.Min(1f, Math.Min((size.X - 20) / 1100, (size.Y - 20) / 720));
            foreach (var overlay in new[] { panel.addCard.root, panel.question.root })
            {
                // Child 1 is the card; child 0, the backdrop, keeps its scale and goes on covering
                // the window.
                overlay.Transform.GetChild(1).LocalScale = new Vector3(card, card, 1);
            }
        }
    }

    /// <summary>The settings panel's button for grown-ups: shown on the menu, it opens the screen past the check.</summary>
    public static void SettingsButton(World world, RectTransform settingsPanel)
    {
        // The panel is looked up at the press, not here, so this button can be built before the
        // panel; with none registered, a press does nothing.
        var button = RoundButton("ChildrenButton", settingsPanel, new Vector2(0, 0), new Vector2(14, 14), 104, SettingsPanelView.Blue, Icons.Get(world, "children"),
            () => world.Services.Get<WhoIsPaintingPanel>()?.OpenForGrownUp()).WithId("settings-children");
        // Sits on the settings panel and switches the button as its target. The pattern is also
        // false when no panel is registered.
        settingsPanel.SceneObject.AddComponent<ShownWhile>(s =>
        {
            s.target = button.SceneObject;
            s.shown = () => world.Services.Get<WhoIsPaintingPanel>() is { MenuIsUp: true };
        });
    }

    private static ChildSlot Slot(RectTransform row, int index, WhoIsPaintingPanel panel, Func<string, Sprite?> art)
    {
        var number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var rect = Rect("Child " + number, row, Centre, Vector2.Zero, new Vector2(SlotSize), Centre);
        var ring = Circle(rect, Color.White);
        var inside = Circle(Rect("Inside", rect, Centre, Vector2.Zero, new Vector2(SlotSize - 40)), Color.White);
        inside.RaycastTarget = false;
        var picture = SpriteImage(Rect("Animal", rect, Centre, Vector2.Zero, new Vector2(SlotSize - 70)), null);
        picture.PreserveAspect = true;
        // The label hangs under the disc, from 8 to 60 units below its edge. In two rows this
        // leaves 35 units between the upper names and the lower discs.
        var name = Rect("Name", rect, new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(SlotSize + 30, 52), Centre).SceneObject.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 38;
            t.Bold = true;
            t.Color = MenuScene.Ink;
        });
        Button(rect, ring).WithId("profile-" + number).OnClick.AddListener(() => panel.ChildPressed(index));
        var remove = RoundButton("RemoveButton", rect, new Vector2(1, 1), new Vector2(-22, -22), 76, Hex("#FF5A5F"), Icons.Get(row.SceneObject.World, "close"), () => panel.RemovePressed(index))
            .WithId("profile-remove-" + number);
        var slot = rect.SceneObject.AddComponent<ChildSlot>(s =>
        {
            s.root = rect.SceneObject;
            s.ring = ring;
            s.inside = inside;
            s.art = picture;
            s.name = name;
            s.removeButton = remove.SceneObject;
            s.animalArt = art;
        });
        return slot;
    }

    // One row up to four buttons, else two rows (the upper one the longer).
    private static void Arrange(RectTransform[] shown)
    {
        // The limit of four and the rounding up must match those in Fit, or the scale would be
        // worked out for another grid.
        var rows = shown.Length <= 4 ? 1 : 2;
        var first = rows == 1 ? shown.Length : (shown.Length + 1) / 2;
        for (var i = 0; i < shown.Length; i++)
        {
            var (r, c, inRow) = i < first ? (0, i, first) : (1, i - first, shown.Length - first);
            var y = rows == 1 ? 0 : (r == 0 ? 165 : -170);
            // Centres each row on x 0: three buttons stand at -285, 0 and 285. With five, the
            // fourth has c = 0 in a row of two, so it goes to x -142.5 and y -170.
            shown[i].AnchoredPosition = new Vector2((c - ((inRow - 1) / 2f)) * Spacing, y);
        }
    }

    /// <summary>
    /// The component goes on the menu root and is given the badge object separately. A press opens
    /// the screen through OpenForChildren, unlike the settings button, which uses OpenForGrownUp.
    /// </summary>
    private static void Badge(RectTransform menuRoot, WhoIsPaintingPanel panel, ChildPlaces places, Func<string, Sprite?> art)
    {
        var rect = Rect("ChildBadge", menuRoot, new Vector2(0, 1), new Vector2(225, -90), new Vector2(120), Centre);
        var ring = Circle(rect, Color.White);
        Circle(Rect("Inside", rect, Centre, Vector2.Zero, new Vector2(96)), Color.White).RaycastTarget = false;
        var picture = SpriteImage(Rect("Animal", rect, Centre, Vector2.Zero, new Vector2(82)), null);
        picture.PreserveAspect = true;
        Button(rect, ring).WithId("profile-current").OnClick.AddListener(panel.OpenForChildren);
        menuRoot.SceneObject.AddComponent<ChildBadge>(b =>
        {
            b.badge = rect.SceneObject;
            b.ring = ring;
            b.art = picture;
            b.menuRoot = menuRoot;
            b.places = places;
            b.animalArt = art;
        });
    }
}
