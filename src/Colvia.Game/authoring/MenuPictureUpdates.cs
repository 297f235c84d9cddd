/*
 * Listens to the picture catalogue while enabled and changes the already built menu to match each
 * event. Attach creates the hidden note and hands the component its references, so the category
 * pages and cards must exist before it is called. Added and Ready find their page through the
 * picture's category folder, while Removed searches the pages themselves. Added and Removed finish
 * in ShowCard, which lays the cards out again when one appears or goes, and Update only times the
 * note.
 */
using System.Numerics;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>
/// Keeps the menu in step with pictures added or removed while the game runs: an imported page gets its
/// table (and its category's card appears), a removed one loses it, a page built in the background shows
/// on its table once ready, and a refused file is told with a gentle note at the bottom of the screen.
/// </summary>
internal sealed class MenuPictureUpdates : Component
{
    private const float NoteSeconds = 4f;

    /// <summary>
    /// Entry i here, in _panels and in _cardOf must belong to the same category, because the
    /// handlers use one index for all three.
    /// </summary>
    private IReadOnlyList<MenuCategory> _categories = [];
    private UIPanel[] _panels = [];
    private RectTransform _cards = null!;
    private Transform[] _cardOf = [];
    private TableScroller _cardScroller = null!;
    private SceneObject _note = null!;
    private PictureCatalogue? _pictures;
    private float _noteLeft;

    public static void Attach(SceneObject host, IReadOnlyList<MenuCategory> categories, UIPanel[] panels, MenuPanel menuPanel, RectTransform root)
    {
        var note = Rect("ImportNote", root, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(760, 100), Centre);
        Card(note, Hex("#FFD8A8")).RaycastTarget = false;
        Label(Rect("Text", note, Centre, Vector2.Zero, new Vector2(720, 90)), "import_refused", 34, MenuScene.Ink, "This picture could not be used. Try another one!");
        note.SceneObject.SetActive(false);
        host.AddComponent<MenuPictureUpdates>(u =>
        {
            u._categories = categories;
            u._panels = panels;
            u._cards = (RectTransform)Enumerable.Range(0, menuPanel.rootRect.ChildCount).Select(menuPanel.rootRect.GetChild).First(c => c.SceneObject.Name == "Cards");
            // Captured once, while the children still stand in category order; ShowCard reorders
            // them later, so a child index would then find the wrong card.
            u._cardOf = Enumerable.Range(0, u._cards.ChildCount).Select(u._cards.GetChild).ToArray();
            u._cardScroller = menuPanel.SceneObject.GetComponent<TableScroller>()!;
            u._note = note.SceneObject;
            u._pictures = PictureCatalogue.Of(host.World);
        });
        host.AddComponent<MyPicturesWatch>();
    }

    protected override void OnEnabled()
    {
        if (_pictures is not null)
        {
            _pictures.LevelAdded += Added;
            _pictures.LevelRemoved += Removed;
            _pictures.ImportRefused += Refused;
            _pictures.LevelReady += Ready;
        }
    }

    protected override void OnDisabled()
    {
        // Mirrors OnEnabled exactly; a subscription left behind would run its handler twice after
        // the next enable, and Added would then build two tables for one picture.
        if (_pictures is not null)
        {
            _pictures.LevelAdded -= Added;
            _pictures.LevelRemoved -= Removed;
            _pictures.ImportRefused -= Refused;
            _pictures.LevelReady -= Ready;
        }
    }

    protected override void Update()
    {
        // The countdown runs only while positive, so the note is switched off once, in the frame
        // that reaches zero.
        if (_noteLeft > 0 && (_noteLeft -= World.Time.DeltaTime) <= 0)
        {
            _note.SetActive(false);
        }
    }

    private void Added(LevelData picture)
    {
        var index = IndexOf(picture);
        if (index < 0)
        {
            return;
        }

        var grid = _panels[index].SceneObject.GetComponent<TableGrid>()!;
        var table = MenuScene.Table(grid, _categories[index], picture);
        // Arranged after the table is created, so that the new one gets a place too.
        grid.Arrange();
        table.TrySetLevelTumbnail();
        ShowCard(index, true);
    }

    private void Ready(LevelData picture)
    {
        var index = IndexOf(picture);
        var grid = index < 0 ? null : _panels[index].SceneObject.GetComponent<TableGrid>()!.grid;
        var table = grid is null ? null : Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild)
            .Select(t => t.SceneObject.GetComponent<DrawingTableController>()).FirstOrDefault(t => t?.dependentLevel == picture);
        // Does nothing when the category or the table is not found.
        table?.TrySetLevelTumbnail();
    }

    private void Removed(LevelData picture)
    {
        // Goes by the tables' own levels, so it does not depend on the catalogue still knowing the
        // picture's category.
        for (var index = 0; index < _panels.Length; index++)
        {
            var grid = _panels[index].SceneObject.GetComponent<TableGrid>()!;
            var table = Enumerable.Range(0, grid.grid.ChildCount).Select(grid.grid.GetChild)
                .FirstOrDefault(t => t.SceneObject.GetComponent<DrawingTableController>()?.dependentLevel == picture);
            if (table is null)
            {
                continue;
            }

            // Detached first, so the grid places the others as if it were already gone.
            table.SetParent(Transform);
            EngineObject.Destroy(table.SceneObject);
            grid.Arrange();
            // Relies on the picture having left Pictures before the event arrives; if it were
            // still listed, the count would be 1 and the card would stay.
            if (_categories[index].Pictures.Count == 0 && _categories[index].HiddenWhenEmpty)
            {
                ShowCard(index, false);
                if (_panels[index].IsOpen)
                {
                    // An open page whose card has just gone is left for the main menu.
                    GetComponent<UI_Manager>()?.MainMenuButton();
                }
            }
        }
    }

    private void Refused(string path)
    {
        _note.SetActive(true);
        _note.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Tweens.Scale(_note.Transform, 1f, 0.3f);
        // Another refusal while the note is out starts the four seconds again.
        _noteLeft = NoteSeconds;
    }

    private void ShowCard(int index, bool shown)
    {
        var card = _cardOf[index].SceneObject;
        // Only a real change goes further, so a second import into a visible category leaves the
        // card order alone.
        if (card.ActiveSelf != shown)
        {
            card.SetActive(shown);
            if (shown)
            {
                // The imported pages come first once they are there.
                foreach (var other in _cardOf.Where(c => c != card.Transform).OrderBy(c => c.SiblingIndex).ToList())
                {
                    // Sending the others to the end in their present order turns A, B, C, X into
                    // X, A, B, C when X appears.
                    other.SetAsLastSibling();
                }
            }

            MenuScene.ArrangeCards(_cards, _cardScroller);
        }
    }

    /// <summary>
    /// Gives -1 when there is no catalogue, no folder for the picture or no category with that
    /// folder.
    /// </summary>
    private int IndexOf(LevelData picture)
    {
        var folder = _pictures?.CategoryOf(picture);
        return folder is null ? -1 : _categories.ToList().FindIndex(c => c.Folder == folder);
    }
}
