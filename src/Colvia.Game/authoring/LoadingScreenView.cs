using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.UserInterface;
using static Colvia.Authoring.UiBuild;

namespace Colvia.Authoring;

/// <summary>The loading screen's look, shared by the boot and the menu: the title, a bouncing brush, a text and a progress bar.</summary>
internal static class LoadingScreenView
{
    /// <summary>Builds the screen; <paramref name="withText"/> adds the localized line (only once the language service runs).</summary>
    public static LoadingScreen Build(int sortOrder, bool withText, Func<(int Ready, int Total)> progress, Func<bool> finished)
    {
        var canvas = RootCanvas("LoadingCanvas", sortOrder);
        var root = canvas.RectTransform;
        Stretch("Background", root).SceneObject.AddComponent<Image>(i => i.Color = MenuScene.Background);
        MenuScene.Decorate(Stretch("Dots", root));
        var title = Rect("Title", root, Centre, new Vector2(0, 230), new Vector2(700, 130));
        title.SceneObject.AddComponent<TextLabel>(t =>
        {
            t.Text = GameInfo.Title;
            t.FontSize = 110;
            t.Bold = true;
            t.Color = MenuScene.TitleRed;
        });
        // Three bouncing paint drops: drawn from plain circles, so the screen needs nothing loaded first.
        var icon = Rect("PaintDrops", Rect("IconHolder", root, Centre, new Vector2(0, 40), new Vector2(180, 180)), Centre, Vector2.Zero, new Vector2(170, 170));
        Circle(Rect("Red", icon, Centre, new Vector2(-45, -25), new Vector2(80, 80)), MenuScene.TitleRed).RaycastTarget = false;
        Circle(Rect("Yellow", icon, Centre, new Vector2(45, -25), new Vector2(80, 80)), Hex("#FFC93C")).RaycastTarget = false;
        Circle(Rect("Blue", icon, Centre, new Vector2(0, 45), new Vector2(80, 80)), Hex("#2EC4F1")).RaycastTarget = false;
        if (withText)
        {
            Label(Rect("Text", root, Centre, new Vector2(0, -110), new Vector2(900, 70)), "loading_title", 44, MenuScene.Ink);
        }

        var track = Rect("Track", root, Centre, new Vector2(0, -200), new Vector2(640, 56));
        Card(track, Color.White, 0.5f);
        var fill = Rect("Fill", track, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        Card(fill, MenuScene.PlayGreen, 0.35f);
        return canvas.SceneObject.AddComponent<LoadingScreen>(l =>
        {
            l.loadingCanvas = canvas;
            l.progressFill = fill;
            l.progressFullWidth = 600;
            l.bouncingIcon = icon;
            l.progress = progress;
            l.finished = finished;
        });
    }
}
