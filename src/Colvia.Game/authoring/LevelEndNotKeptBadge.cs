/*
 * Builds the pill, its icon and its text under the given card and returns the badge component with
 * its object switched off, so nothing shows until that object is activated.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The level end's "could not be saved" sign: a soft pill across the foot of the picture's frame.</summary>
internal static class LevelEndNotKeptBadge
{
    public const string TextKey = "level_end_not_kept";

    public static NotKeptBadge Build(RectTransform card)
    {
        var pill = Rect("NotKept", card, new Vector2(0.5f, 0), new Vector2(0, 232), new Vector2(520, 72), Centre);
        Card(pill, Hex("#FFE3E3")).RaycastTarget = false;
        SpriteImage(Rect("Icon", pill, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(56, 56), Centre), Icons.Get(card.SceneObject.World, "save"));
        // The text box spans -188 to 252 from the pill's centre, so it starts exactly where the
        // 56-wide icon ends.
        Label(Rect("Text", pill, Centre, new Vector2(32, 0), new Vector2(440, 60)), TextKey, 26, MenuScene.Ink, "This painting could not be saved");
        var badge = pill.SceneObject.AddComponent<NotKeptBadge>();
        pill.SceneObject.SetActive(false);
        return badge;
    }
}
