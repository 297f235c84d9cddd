using System.Numerics;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>
/// Tells the grown-ups once a run, on the menu, that paintings cannot be kept on this disk: a soft card at the
/// bottom of the screen with the save icon, which a tap or a few seconds put away. Painting goes on as usual.
/// It lives on the menu's canvas, which runs while the card is put away.
/// </summary>
internal sealed class MenuDiskNotice : Component
{
    public const float ShownSeconds = 12f;
    public const string TextKey = "disk_cannot_keep";

    private UI_Manager _menu = null!;
    private SceneObject _card = null!;
    private float _left;

    public static MenuDiskNotice Attach(RectTransform root, UI_Manager menu)
    {
        // Low enough to leave the cards' play buttons free.
        var card = Rect("DiskNotice", root, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(1000, 84), Centre);
        var background = Card(card, Hex("#D6EEFF"));
        SpriteImage(Rect("Icon", card, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(64, 64), Centre), Icons.Get(root.SceneObject.World, "save"));
        Label(Rect("Text", card, Centre, new Vector2(40, 0), new Vector2(880, 76)), TextKey, 28, MenuScene.Ink, "Paintings can't be saved on this computer right now. You can still paint!");
        var notice = root.SceneObject.AddComponent<MenuDiskNotice>(n =>
        {
            n._menu = menu;
            n._card = card.SceneObject;
        });
        Button(card, background).WithId("disk-notice").OnClick.AddListener(notice.Hide);
        card.SceneObject.SetActive(false);
        return notice;
    }

    /// <summary>True while the card is out.</summary>
    public bool IsShown => _card.ActiveSelf && _left > 0;

    /// <summary>Puts the card away (a tap does).</summary>
    public void Hide()
    {
        _left = 0;
        _card.SetActive(false);
    }

    protected override void Update()
    {
        ShowIfDue();
        if (_left > 0 && (_left -= World.Time.DeltaTime) <= 0)
        {
            Hide();
        }
    }

    // Once the menu is on the screen and something has said paintings cannot be kept.
    private void ShowIfDue()
    {
        var keeping = PaintingKeeping.Of(World);
        if (keeping.Told || keeping.Problem is null || !_menu.HasShownMenu || !_menu.menuCanvas.Enabled)
        {
            return;
        }

        keeping.Told = true;
        _left = ShownSeconds;
        _card.SetActive(true);
        _card.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Tweens.Scale(_card.Transform, 1f, 0.3f);
    }
}
