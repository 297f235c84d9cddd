// Scene 5, resident: the painting screen's interface over the render canvas. For now it holds the home
// button bar (BackToMenuBar) that takes the player back to the menu.
using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.SceneManagement;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

internal static class InGameScene
{
    public const int Index = 5;

    /// <summary>Above the render canvas.</summary>
    public const int SortOrder = 20;

    public static void Register(World world) => world.Scenes.Register(Index, "InGame", _ =>
    {
        var canvas = RootCanvas("InGameCanvas", SortOrder);
        var home = RoundButton("HomeButton", canvas.RectTransform, new Vector2(0, 1), new Vector2(90, -90), 120, Hex("#FF9F43"), Icons.Get(world, "home"), null);
        canvas.SceneObject.AddComponent<BackToMenuBar>(b =>
        {
            b.barCanvas = canvas;
            b.homeButton = home;
            b.onGameTransitionEnded = Channels.Get<GameTransitionEnded>();
            b.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
        });
    });
}
