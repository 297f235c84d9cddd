// Scene 2, resident: the main menu — UI_Manager with the category panel (MenuPanel and its three category
// cards with ModHolder), the three category panels (MenuLevelHolderPanel, LevelHolderPanel) holding a
// DrawingTableController for every picture, the back, language and settings buttons, and the loading
// screen (MenuLoadingScreen) shown until every table has its thumbnail.
using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.BroadcastChannels.UIChannels;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Data;
using Colvia.LevelSystem;
using Colvia.UserInterface;
using QumoTools.QumoUI.SettingsPanel;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>One category of pictures as the menu shows it.</summary>
/// <param name="HiddenWhenEmpty">The card shows only once the category has a picture (the imported pages).</param>
/// <param name="OnLongPress">What a long press on one of its tables does (offer removal), or null.</param>
/// <param name="Folder">The picture category it shows, which pictures added while the game runs name.</param>
internal sealed record MenuCategory(string Key, string Fallback, Color Color, string ArtFile, IReadOnlyList<LevelData> Pictures, bool HiddenWhenEmpty = false, Action<LevelData>? OnLongPress = null, string Folder = "");

internal static class MenuScene
{
    public const int Index = 2;
    public const int MenuSortOrder = 0;
    public const int LoadingSortOrder = 50;
    public const int CardArtPixels = 320;
    public const int HeaderArtPixels = 128;

    private const float GridWidth = 1100;
    private const float GridHeight = 590;

    // A long press on an imported page offers its removal (behind the grown-up check).
    private const float LongPressSeconds = 1.2f;

    public static Color Background { get; } = CameraScene.Paper;
    public static Color Ink { get; } = Hex("#2B2B2B");
    public static Color PlayGreen { get; } = Hex("#3DDC84");

    public static Color TitleRed { get; } = Hex("#FF6B6B");

    private static readonly Vector2 _topLeft = new(0, 1);
    private static readonly Vector2 _topRight = new(1, 1);

    public static void Register(World world, Func<IReadOnlyList<MenuCategory>> categories) => world.Scenes.Register(Index, "Menu", _ =>
    {
        var all = categories();
        var canvas = RootCanvas("MenuCanvas", MenuSortOrder);
        var root = canvas.RectTransform;
        Stretch("Background", root).SceneObject.AddComponent<Image>(i => i.Color = Background);
        Decorate(Stretch("Dots", root));

        var ui = canvas.SceneObject.AddComponent<UI_Manager>();
        var menuPanel = CategoryPanel(root, all, ui);
        var holders = new List<LevelHolderPanel>();
        var panels = all.Select(c => TablesPanel(root, c, holders)).ToArray();
        MenuPictureUpdates.Attach(canvas.SceneObject, all, panels, menuPanel, root);
        MenuDiskNotice.Attach(root, ui);
        PadlockView.MenuSign(root);

        var (back, flag) = CornerButtons(world, root, ui);

        // Over everything else of the menu, so its cards cover the back and settings buttons.
        ui.galleryPanel = GalleryView.Build(root, all, picture =>
        {
            foreach (var table in root.SceneObject.GetComponentsInChildren<DrawingTableController>(includeInactive: true).Where(t => t.dependentLevel == picture))
            {
                table.RefreshIfSavedSince();
            }
        });

        ProfilesView.Build(world, root, canvas);
        KeepCornerButtonsOverGallery(root, ui.galleryPanel.rootRect);
        ui.menuCanvas = canvas;
        ui.languageImage = flag;
        ui.mainMenuButton = back.SceneObject;
        ui.menuPanel = menuPanel;
        ui.levelHolderPanels = panels;
        ui.animalsLevelHolderPanel = panels.ElementAtOrDefault(0)!;
        ui.toysLevelHolderPanel = panels.ElementAtOrDefault(1)!;
        ui.heroesLevelHolderPanel = panels.ElementAtOrDefault(2)!;
        ui.levelHolders = holders.ToArray();
        ui.onGameTransitionEnded = Channels.Get<GameTransitionEnded>();
        ui.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
        ui.onDrawingTableButtonPressed = Channels.Get<DrawingTableButtonPressed>();
        ui.onSettingsButtonPressed = Channels.Get<SettingsButtonPressed>();

        LoadingScreenView.Build(LoadingSortOrder, withText: true, () => ui.TablesLoaded, () => ui.HasShownMenu);
    });

    // Back at the top left; the gear and the language (its flag an image the manager sets) at the top right.
    private static (Button Back, Image Flag) CornerButtons(World world, RectTransform root, UI_Manager ui)
    {
        var back = RoundButton("BackButton", root, _topLeft, new Vector2(90, -90), 120, Hex("#FF6B6B"), Icons.Get(world, "back"), ui.MainMenuButton).WithId("back");

        // The gear steps aside while the settings panel it opens is out, and pops back when it has closed.
        var settingsPressed = Channels.Get<SettingsButtonPressed>();
        BroadcastButtons.Round("SettingsButton", root, _topRight, new Vector2(-90, -90), 110, Hex("#5C7CFA"), Icons.Get(world, "settings"), settingsPressed, [Channels.Get<SettingsPanelClosed>()], [settingsPressed]).WithButtonId("settings");
        var language = RoundButton("LanguageButton", root, _topRight, new Vector2(-225, -90), 110, Color.White, null, ui.ButtonChangeLanguage).WithId("language");
        var flagRect = Rect("Flag", language.Transform, Centre, Vector2.Zero, new Vector2(78, 52));
        var flag = SpriteImage(flagRect, null);
        flag.Color = Color.White;
        return (back, flag);
    }

    private static MenuPanel CategoryPanel(RectTransform root, IReadOnlyList<MenuCategory> all, UI_Manager ui)
    {
        var rect = Rect("CategoryPanel", root, Centre, Vector2.Zero, new Vector2(1280, 800));
        rect.SceneObject.AddComponent<MatchParentSize>();
        var canvas = NestedCanvas(rect);
        DragArea(rect);
        var title = Rect("Title", rect, new Vector2(0.5f, 1), new Vector2(0, -95), new Vector2(600, 120), Centre);
        title.SceneObject.AddComponent<TextLabel>(t =>
        {
            t.Text = GameInfo.Title;
            t.FontSize = 96;
            t.Bold = true;
            t.Color = TitleRed;
        });

        var cards = Rect("Cards", rect, Centre, Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < all.Count; i++)
        {
            var index = i;
            var card = CategoryCard(cards, all[i], () => ui.OpenCategoryAt(index));
            // A category that fills itself (the imported pages) shows its card once it has a picture.
            card.SceneObject.SetActive(all[i].Pictures.Count > 0 || !all[i].HiddenWhenEmpty);
        }

        var gallery = GalleryView.MenuCard(cards, ui.OpenGallery);
        var scroller = rect.SceneObject.AddComponent<TableScroller>(t =>
        {
            t.content = cards;
            t.viewport = rect;
            t.margin = 20;
        });
        rect.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = rect;
            r.arrange = size =>
            {
                MenuLayout.PlaceTitle(title, size);
                ArrangeCards(cards, scroller);
            };
        });
        GalleryView.ShowCardOncePainted(gallery, () => ArrangeCards(cards, scroller));

        return rect.SceneObject.AddComponent<MenuPanel>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });
    }

    // The gallery's panel covers the whole menu to catch its drags: the corner buttons (back, language, settings, the
    // child's badge) go over it, so "My paintings" can be left, and the gallery's cards over them again.
    private static void KeepCornerButtonsOverGallery(RectTransform root, RectTransform gallery)
    {
        string[] corner = ["BackButton", "SettingsButtonHolder", "LanguageButton", "ChildBadge"];
        var children = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).ToList();
        var cards = children.SkipWhile(c => c != gallery).Skip(1).Where(c => !corner.Contains(c.SceneObject.Name)).ToList();
        foreach (var button in children.Where(c => corner.Contains(c.SceneObject.Name)).Concat(cards))
        {
            button.SetParent(root, keepWorldPlacement: false);
        }
    }

    /// <summary>Places the shown category cards for the window's shape (see <see cref="MenuLayout.ArrangeCards"/>).</summary>
    public static void ArrangeCards(RectTransform cards, TableScroller scroller) => MenuLayout.ArrangeCards(cards, scroller);

    private static RectTransform CategoryCard(RectTransform parent, MenuCategory category, Action open)
    {
        var card = Rect("Category " + category.Fallback, parent, Centre, Vector2.Zero, new Vector2(350, 470));
        var background = Card(card, category.Color);
        var window = Rect("Window", card, new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(290, 290), Centre);
        Card(window, Color.White, 0.8f);
        SpriteImage(Rect("Art", window, Centre, Vector2.Zero, new Vector2(250, 250)), SvgImages.LoadSprite(category.ArtFile, CardArtPixels));
        Label(Rect("Name", card, new Vector2(0.5f, 0), new Vector2(0, 125), new Vector2(320, 70), Centre), category.Key, 48, Color.White, category.Fallback);
        var badge = Rect("Play", card, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(110, 110), Centre);
        Circle(badge, PlayGreen).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, new Vector2(6, 0), new Vector2(70, 70)), Icons.Get(parent.SceneObject.World, "play"));

        var button = Button(card, background, playClick: false).WithId("category-" + (category.Folder.Length > 0 ? category.Folder : category.Fallback.ToLowerInvariant()));
        var holder = card.SceneObject.AddComponent<ModHolder>(m =>
        {
            m.modButton = button;
            m.playImage = badge.SceneObject;
        });
        holder.onModClicked.AddListener(open);
        return card;
    }

    private static MenuLevelHolderPanel TablesPanel(RectTransform root, MenuCategory category, List<LevelHolderPanel> holders)
    {
        var rect = Rect("Tables " + category.Fallback, root, Centre, Vector2.Zero, new Vector2(1280, 800));
        rect.SceneObject.AddComponent<MatchParentSize>();
        var canvas = NestedCanvas(rect);
        DragArea(rect);

        var header = Rect("Header", rect, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(560, 110), Centre);
        Card(header, category.Color);
        SpriteImage(Rect("Art", header, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(96, 96), Centre), SvgImages.LoadSprite(category.ArtFile, HeaderArtPixels));
        var name = Rect("Name", header, Centre, new Vector2(40, 0), new Vector2(400, 90));
        Label(name, category.Key, 56, Color.White, category.Fallback);

        // Three rows of tables of one size fit between the header and the bottom edge, with room for the play
        // badges that stick out; a category with more than the screen holds scrolls sideways.
        var grid = Rect("DrawingTables", rect, Centre, new Vector2(0, -62), new Vector2(GridWidth, GridHeight));
        var scroller = rect.SceneObject.AddComponent<TableScroller>(t =>
        {
            t.content = grid;
            t.viewport = rect;
        });
        var layout = rect.SceneObject.AddComponent<TableGrid>(g =>
        {
            g.grid = grid;
            g.scroller = scroller;
            g.area = new Vector2(GridWidth, GridHeight);
        });
        foreach (var picture in category.Pictures)
        {
            Table(layout, category, picture);
        }

        rect.SceneObject.AddComponent<Relayout>(r =>
        {
            r.area = rect;
            r.arrange = size => MenuLayout.ArrangePage(header, name, layout, size);
        });
        var holder = rect.SceneObject.AddComponent<LevelHolderPanel>(h => h.drawingTableHolder = grid);
        // An empty category that fills itself while the game runs has nothing for the menu to wait for.
        if (category.Pictures.Count > 0 || !category.HiddenWhenEmpty)
        {
            holders.Add(holder);
        }

        return rect.SceneObject.AddComponent<MenuLevelHolderPanel>(p =>
        {
            p.rootRect = rect;
            p.rootCanvas = canvas;
        });
    }

    /// <summary>Adds a table to a category's grid (placed by <see cref="TableGrid.Arrange"/>).</summary>
    public static DrawingTableController Table(TableGrid layout, MenuCategory category, LevelData picture)
    {
        var grid = layout.grid;
        var size = layout.TableSize;
        var table = Rect("Table " + picture.Name, grid, Centre, Vector2.Zero, new Vector2(size * 1.12f, size));
        var (background, thumbnail) = TableFace(table, category.Color, size);

        // The whole table is the play button: small fingers need a big target.
        var button = Button(table, background).WithId("table-" + picture.levelImageID);
        var controller = table.SceneObject.AddComponent<DrawingTableController>(t =>
        {
            t.dependentLevel = picture;
            t.levelTumbnailImage = thumbnail;
            t.tablePlayButton = button;
            t.onLevelImagePaintCompleted = Channels.Get<LevelCompleted>();
            t.onMenuTransitionEnded = Channels.Get<MenuTransitionEnded>();
            t.onDrawingTableButtonPressed = Channels.Get<DrawingTableButtonPressed>();
        });
        var longPress = category.OnLongPress is { } remove
            ? table.SceneObject.AddComponent<LongPress>(l =>
            {
                l.button = button;
                l.scroller = layout.scroller;
                l.seconds = LongPressSeconds;
                l.onLongPress = () => remove(picture);
            })
            : null;
        button.OnClick.AddListener(PlayOnPress(table, controller, longPress, picture));
        return controller;
    }

    /// <summary>The table's card in its category's colour, the white paper, the thumbnail (shown once set) and the play badge.</summary>
    private static (Image Background, RawImage Thumbnail) TableFace(RectTransform table, Color color, float size)
    {
        var background = Card(table, color, 0.6f);
        var paper = Rect("Paper", table, Centre, Vector2.Zero, new Vector2(size * 1.12f - 18, size - 18));
        Card(paper, Color.White, 0.5f).RaycastTarget = false;
        var thumbnailRect = Rect("Thumbnail", table, Centre, Vector2.Zero, new Vector2(size - 26));
        var thumbnail = thumbnailRect.SceneObject.AddComponent<RawImage>(r =>
        {
            r.RaycastTarget = false;
            r.Enabled = false;
        });
        var badge = Rect("Play", table, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(size * 0.34f), Centre);
        Circle(badge, PlayGreen).RaycastTarget = false;
        SpriteImage(Rect("Icon", badge, Centre, new Vector2(size * 0.02f, 0), new Vector2(size * 0.21f)), Icons.Get(table.SceneObject.World, "play"));
        return (background, thumbnail);
    }

    /// <summary>A press opens the picture, unless it ended a long press or the picture is not ready.</summary>
    private static Action PlayOnPress(RectTransform table, DrawingTableController controller, LongPress? longPress, LevelData picture)
    {
        var pictures = Pictures.PictureCatalogue.Of(table.SceneObject.World);
        return () =>
        {
            if (longPress?.TakeFired() == true)
            {
                return;
            }

            // A picture that could not be built (or is still being built) shows a placeholder; pressing it only wiggles the table.
            if (pictures is not null && (pictures.IsBroken(picture) || pictures.IsPending(picture)))
            {
                table.LocalScale = new Vector3(0.92f, 0.92f, 1);
                Colvia.Engine.Tweening.Tweens.Scale(table, 1f, 0.25f);
                return;
            }

            controller.DrawingTablePlayButton();
        };
    }

    // An invisible surface behind a scrolling row, so a drag that starts between its items scrolls it too.
    private static void DragArea(RectTransform panel) =>
        Stretch("DragArea", panel).SceneObject.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0));

    /// <summary>Soft confetti dots behind everything.</summary>
    public static void Decorate(RectTransform area)
    {
        Color[] colours = [Hex("#FFB3C7"), Hex("#B3E5FF"), Hex("#C8F7C5"), Hex("#FFD8A8"), Hex("#D7C8FF")];
        var random = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var anchor = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            var size = 30 + (float)random.NextDouble() * 70;
            var dot = Rect("Dot", area, anchor, Vector2.Zero, new Vector2(size), Centre);
            var c = colours[i % colours.Length];
            Circle(dot, new Color(c.R, c.G, c.B, 0.55f)).RaycastTarget = false;
        }
    }
}
