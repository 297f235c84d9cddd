// Scene 4, the game scene: loaded when a picture is opened and unloaded on the way back to the menu.
// It holds the TexturePainter, which turns touches on the camera's view into strokes of the active tool;
// LevelManager places the picture here.
using Colvia.Engine;
using Colvia.PaintSystem;
using QumoTools.InputSystems.DragAndClickReceiver;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Authoring;

internal static class GameScene
{
    public const int Index = 4;

    public static void Register(World world) => world.Scenes.Register(Index, "Game", _ =>
    {
        // The glitter's stars, above the picture, for as long as it is open.
        new SceneObject("GlitterTwinkle").AddComponent<GlitterTwinkle>(t => (t.spots, t.star, t.onPictureSpawned) = (SharedAssets.Get<TwinkleSpots>(), GlitterTwinkle.MakeStar(), Channels.Get<Colvia.BroadcastChannels.SceneTransition.LevelImageSpawned>()));
        new SceneObject("TexturePainter").AddComponent<Colvia.PaintSystem.TexturePainter>(p =>
        {
            p.currentPaintModule = PaintTools.Line();
            p.outlineReach = PaintTools.OutlineReach;
            p.onDragInputReceived = Channels.Get<DragInputReceived>();
            p.onClickInputReceived = Channels.Get<ClickInputReceived>();
            p.onActivePaintModuleDemanded = Channels.Get<ActivePaintModuleDemanded>();
            p.onSwitchActivePaintModuleDemanded = Channels.Get<SwitchActivePaintModuleDemanded>();
            p.onPaintStarted = Channels.Get<PaintStarted>();
            p.onPaintEnded = Channels.Get<PaintEnded>();
        });
    });
}
