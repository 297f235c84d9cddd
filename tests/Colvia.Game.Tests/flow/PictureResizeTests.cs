/*
 * Opens the first picture in the real scenes, resizes the window and checks that everything
 * follows. The camera's texture must take the new size, the picture must fit the free area
 * centred, and the background must fill the view. Last, a stroke is sent through the event system
 * at the place where a chosen texel is shown, and that texel must change. The helpers turn a texel
 * into a world point and the world point into a screen point, so the stroke tests the whole chain
 * from pointer to paint.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Colvia.Engine.Physics;
using Colvia.Engine.UI;
using Colvia.LevelSystem;
using Colvia.PaintSystem;
using Colvia.SceneManagement;
using Colvia.Testing;
using Colvia.UserInterface;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Flow;

/// <summary>The window resized while a picture is open, in the real scenes: the view, the fit and the strokes follow.</summary>
public sealed class PictureResizeTests : WorldTest
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData(1920, 1200)]
    [InlineData(1600, 800)]
    [InlineData(800, 1280)]
    [InlineData(1280, 800)]
    public void After_a_resize_the_picture_is_fitted_undistorted_and_a_stroke_lands_under_the_pointer(int width, int height)
    {
        var (picture, view) = OpenFirstPicture();
        var camera = CameraController.Instance!.MainCam!;
        // Kept for the 1280 by 800 case, which must come back to this same camera size.
        var openedSize = camera.OrthographicSize;

        World.Screen.Resize(width, height);
        // One frame is all the view gets to adjust before it is checked.
        Tick();

        // The view is drawn at the window's size, so it is shown unstretched.
        Assert.Same(camera.TargetTexture, view.Texture);
        Assert.Equal((width, height), (camera.TargetTexture!.Width, camera.TargetTexture.Height));

        // Fitted as on opening: the whole picture in view, centred.
        var box = picture.TotalImageBounds;
        var bottomLeft = CameraController.Instance.BottomLeftWorldPos;
        var topRight = CameraController.Instance.TopRightWorldPos;
        // Both corners are compared, so a picture that is fitted in one direction and cut in the
        // other fails.
        Assert.True(bottomLeft.X <= box.Min.X && bottomLeft.Y <= box.Min.Y && topRight.X >= box.Max.X && topRight.Y >= box.Max.Y, $"view {bottomLeft}..{topRight} cuts the picture {box.Min}..{box.Max}");
        // Centred in what the buttons and panels leave free (the whole view in a wide window), and wholly inside it.
        var kept = PictureRoom.Of(World).Insets / new Vector4(width, width, height, height);
        // As fractions of the window, kept holds the left, right, top and bottom edges in X, Y, Z
        // and W. They must be zero in the wide cases and not all zero in the tall 800 by 1280 one.
        Assert.Equal(width >= height, kept == Vector4.Zero);
        var centre = camera.WorldToViewportPoint(new Vector3(box.Center.X, box.Center.Y, 0));
        // The middle of the free area, not of the window: with 0.1 kept on the left and 0 on the
        // right it is (0.1 + 1 - 0) / 2 = 0.55.
        Assert.Equal((kept.X + 1 - kept.Y) / 2, centre.X, 3);
        Assert.Equal((kept.W + 1 - kept.Z) / 2, centre.Y, 3);
        var low = camera.WorldToViewportPoint(new Vector3(box.Min.X, box.Min.Y, 0));
        var high = camera.WorldToViewportPoint(new Vector3(box.Max.X, box.Max.Y, 0));
        // The slack of 0.001 of the view allows for rounding when the picture exactly fills the
        // free area.
        Assert.True(low.X >= kept.X - 0.001f && low.Y >= kept.W - 0.001f && high.X <= 1 - kept.Y + 0.001f && high.Y <= 1 - kept.Z + 0.001f, $"the picture {low}..{high} reaches under the kept edges {kept}");
        var background = picture.SceneObject.GetComponentInChildren<PaintableBGObject>();
        Assert.NotNull(background);
        var behind = background!.Renderer!.Bounds;
        Assert.True(behind.Min.X <= bottomLeft.X && behind.Min.Y <= bottomLeft.Y && behind.Max.X >= topRight.X && behind.Max.Y >= topRight.Y, $"background {behind.Min}..{behind.Max} leaves part of the view {bottomLeft}..{topRight} bare");
        if ((width, height) == (1280, 800))
        {
            Assert.Equal(openedSize, camera.OrthographicSize, 4);
        }

        // A stroke through a point of a part, given where that point is shown on the screen, paints that point.
        var (part, texel, world) = OpaqueTexelOfSomePart(picture);
        var before = part.SourceRT!.GetPixel32(texel.X, texel.Y);
        // Worked out after the resize, from the new corners and camera, so a pointer mapping left
        // at the old size would miss the texel.
        var screen = ShownAt(view, camera, world);
        var events = EventSystem.Current;
        events.PointerDown(-1, screen);
        Tick();
        // Moves 24 pixels to the right in two steps with a frame after each, so the painter sees a
        // press, a drag and a release in turn.
        events.PointerMove(-1, screen + new Vector2(12, 0));
        Tick();
        events.PointerMove(-1, screen + new Vector2(24, 0));
        Tick();
        events.PointerUp(-1, screen + new Vector2(24, 0));
        Tick();

        // Only a change of colour is asked for, whatever the brush's colour is.
        Assert.NotEqual(before, part.SourceRT.GetPixel32(texel.X, texel.Y));
        Assert.Empty(Errors);
    }

    /// <summary>Where a world point appears on the screen: the camera's view fills the raw image's rectangle.</summary>
    private static Vector2 ShownAt(RawImage view, Camera camera, Vector3 world)
    {
        // Corner 0 is the bottom left and corner 2 the top right, matching viewport (0, 0) and (1,
        // 1); points between are interpolated.
        var corners = ((RectTransform)view.Transform).GetWorldCorners();
        var viewport = camera.WorldToViewportPoint(world);
        return new Vector2(
            corners[0].X + (viewport.X * (corners[2].X - corners[0].X)),
            corners[0].Y + (viewport.Y * (corners[2].Y - corners[0].Y)));
    }

    /// <summary>A texel deep inside a part's shape that the painter's cast reaches first, and its world point.</summary>
    private static (PaintableObject Part, (int X, int Y) Texel, Vector3 World) OpaqueTexelOfSomePart(LevelImageHolder picture)
    {
        // The background is itself a PaintableObject, so it has to be filtered out. The largest
        // parts come first, as they are the likeliest to have a solid spot on the middle row.
        foreach (var part in picture.SceneObject.GetComponentsInChildren<PaintableObject>().Where(p => p is not PaintableBGObject).OrderByDescending(p => p.Renderer!.Bounds.Size.X * p.Renderer.Bounds.Size.Y))
        {
            var target = part.SourceRT!;
            var bounds = part.Renderer!.Bounds;
            for (var step = 1; step < 8; step++)
            {
                // Tries seven points on the middle row, at one to seven eighths of the width: a
                // target 256 wide gives x = 32, 64 and so on up to 224.
                var (x, y) = (target.Width * step / 8, target.Height / 2);
                // The added half aims at the texel's centre rather than its edge: x = 32 of 256
                // lies 32.5 / 256 of the way across the bounds.
                var world = new Vector3(
                    bounds.Min.X + ((x + 0.5f) / target.Width * bounds.Size.X),
                    bounds.Min.Y + ((y + 0.5f) / target.Height * bounds.Size.Y),
                    0);
                // A ray without direction tests just this one point.
                var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
                // The texel must be fully opaque and its own part must be the one hit, or the
                // stroke would paint a part lying over it.
                if (target.GetPixel32(x, y).A == 255 && hit.Collider != null && hit.Collider.SceneObject == part.SceneObject)
                {
                    return (part, (x, y), world);
                }
            }
        }

        throw new InvalidOperationException("no part has an opaque texel on its middle row");
    }

    private (LevelImageHolder Picture, RawImage View) OpenFirstPicture()
    {
        GameBoot.Start(World, ContentRoot);
        var ended = 0;
        // Registered before the play button is used, so the end of the transition can't be missed.
        Channels.Get<GameTransitionEnded>().RegisterListener(() => ended++);
        TickUntil(() => World.Scenes.GetSceneByBuildIndex(MenuScene.Index) is not null, maxFrames: 20000, because: "the resident scenes load");
        var menu = Find<UI_Manager>(MenuScene.Index);
        TickUntil(() => menu.menuCanvas.Enabled, because: "the menu is shown");
        var table = menu.levelHolders[0].drawingTableHolder.GetChild(0).SceneObject.GetComponent<DrawingTableController>()!;
        table.DrawingTablePlayButton();
        TickUntil(() => ended == 1, because: "the picture is shown");
        var picture = Find<LevelImageHolder>(GameScene.Index);
        // A part has no SourceRT until it is built, and the test reads texels from it.
        TickUntil(() => picture.SceneObject.GetComponentsInChildren<PaintableObject>().All(p => p.SourceRT != null), because: "the parts are built");
        // While the blocker is active it takes the touches, and the stroke would never reach the
        // picture.
        TickUntil(() => !PointerDisablerCanvas.Instance!.SceneObject.ActiveSelf, because: "the painting screen's buttons are in");
        return (picture, Find<CameraRenderCanvasConroller>(RenderCanvasScene.Index).cameraRTRendererImage);
    }

    /// <summary>
    /// Searches inactive objects too, since parts of a scene may be switched off. It throws if the
    /// scene isn't loaded or holds no such component.
    /// </summary>
    private T Find<T>(int scene)
        where T : class =>
        World.Scenes.GetSceneByBuildIndex(scene)!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;
}
