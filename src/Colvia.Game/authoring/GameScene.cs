// Scene 4, the game scene: loaded when a picture is opened and unloaded on the way back to the menu.
// LevelManager places the picture here; the scene itself starts empty.
using Colvia.Engine;

namespace Colvia.Authoring;

internal static class GameScene
{
    public const int Index = 4;

    public static void Register(World world) => world.Scenes.Register(Index, "Game", _ => { });
}
