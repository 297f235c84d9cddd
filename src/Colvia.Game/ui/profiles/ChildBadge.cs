using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.Profiles;

namespace Colvia.UserInterface;

/// <summary>
/// On the menu, with two children or more: the painting child's animal in their colour (a tap asks who is painting).
/// When the child changes the menu's tables, the gallery's card and the gallery show the new child's paintings.
/// </summary>
public sealed class ChildBadge : Component
{
    public SceneObject badge = null!;
    public Image ring = null!;
    public Image art = null!;
    public Transform menuRoot = null!;

    public Func<string, Sprite?> animalArt = _ => null;

    [Wired]
    public ChildPlaces? places;

    protected override void OnEnabled()
    {
        if (places is not null)
        {
            places.Changed += Refresh;
        }

        Show();
    }

    protected override void OnDisabled()
    {
        if (places is not null)
        {
            places.Changed -= Refresh;
        }
    }

    private void Refresh()
    {
        Show();
        foreach (var table in menuRoot.SceneObject.GetComponentsInChildren<DrawingTableController>(includeInactive: true))
        {
            table.RefreshIfSavedSince();
        }

        foreach (var card in menuRoot.SceneObject.GetComponentsInChildren<GalleryCardShown>(includeInactive: true))
        {
            card.Refresh();
        }

        // "My paintings" open behind the screen shows the new child's.
        foreach (var gallery in menuRoot.SceneObject.GetComponentsInChildren<GalleryPanel>(includeInactive: true).Where(g => g.IsOpen))
        {
            gallery.Refresh();
        }
    }

    private void Show()
    {
        var shown = places is { AsksWhoIsPainting: true };
        badge.SetActive(shown);
        if (shown)
        {
            ring.Color = ChildSlot.Colour(places!.Current.Colour);
            art.Sprite = animalArt(places.Current.Animal);
            art.Color = Color.White;
        }
    }
}
