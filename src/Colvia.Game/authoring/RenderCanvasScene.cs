// Scene 3, resident: the render canvas (CameraRenderCanvasConroller) showing the camera's view while a
// picture is open, with the drag and click receiver on that view, so touches on the picture reach the painter.
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.SceneManagement;
using QumoTools.InputSystems.DragAndClickReceiver;

namespace Colvia.Authoring;

internal static class RenderCanvasScene
{
    public const int Index = 3;

    /// <summary>Above the menu, below the in-game bars.</summary>
    public const int SortOrder = 10;

    public static void Register(World world) => world.Scenes.Register(Index, "RenderCanvas", _ =>
    {
        var canvas = UiBuild.RootCanvas("RenderCanvas", SortOrder);
        canvas.Enabled = false;
        var canvasRect = canvas.RectTransform;
        var panel = UiBuild.Stretch("RootPanel", canvasRect);
        var view = UiBuild.Stretch("CameraView", panel);
        var image = view.SceneObject.AddComponent<RawImage>();
        view.SceneObject.AddComponent<DragAndClickInputReceiver>(r =>
        {
            r.onDragInputReceived = Channels.Get<DragInputReceived>();
            r.onClickInputReceived = Channels.Get<ClickInputReceived>();
            r.onGestureStarted = Channels.Get<TwoFingerGestureStarted>();
            r.paintingCover = SharedAssets.Get<PaintingCover>();
        });
        canvas.SceneObject.AddComponent<CameraRenderCanvasConroller>(c =>
        {
            c.cameraRTRendererImage = image;
            c.renderCanvas = canvas;
            c.renderCanvasRect = canvasRect;
            c.rootPanel = panel;
            c.onMenuTransitionStarted = Channels.Get<MenuTransitionStarted>();
            c.onGameTransitionStarted = Channels.Get<GameTransitionStarted>();
        });
    });
}
