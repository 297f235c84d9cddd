/*
 * Checks a camera's conversions between viewport, screen and world, and which camera counts as the
 * main one. The expected values are worked out by hand from the camera's position, its
 * orthographic size and the aspect of the screen or target it draws to.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Graphics;

public sealed class CameraTests : WorldTest
{
    private Camera MakeCamera(Vector3 position, float size, RenderTarget? target = null)
    {
        var o = Make("camera");
        o.Transform.Position = position;
        return o.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = size;
            c.TargetTexture = target;
        });
    }

    [Fact]
    public void Viewport_screen_and_world_convert_both_ways_around_the_camera()
    {
        World.Screen.Resize(1000, 500);
        // Size 5 is half the view's height, and aspect 2 makes half the width 10, so the view
        // spans x -7 to 13 and y -1 to 9. World x 8 is then 15/20, or 0.75 across. The z of a
        // viewport or screen point is the distance from the camera.
        var cam = MakeCamera(new Vector3(3, 4, -10), 5);

        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(new Vector3(-7, -1, -10), cam.ViewportToWorldPoint(Vector3.Zero));
        Assert.Equal(new Vector3(13, 9, -5), cam.ViewportToWorldPoint(new Vector3(1, 1, 5)));
        Assert.Equal(new Vector3(0.75f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(8, 4, 0)));
        Assert.Equal(new Vector3(3, 4, 0), cam.ScreenToWorldPoint(new Vector3(500, 250, 10)));
        Assert.Equal(new Vector3(750, 250, 10), cam.WorldToScreenPoint(new Vector3(8, 4, 0)));

        // Screen y grows upwards, so (0, 500) is the top left corner; the ray starts on the near
        // plane, not at the camera.
        var ray = cam.ScreenPointToRay(new Vector2(0, 500));
        Assert.Equal(new Vector3(-7, 9, -10 + cam.NearClipPlane), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void A_target_sets_the_aspect_and_the_pixel_size_and_the_tagged_camera_is_main()
    {
        var other = MakeCamera(Vector3.Zero, 1);
        var cam = MakeCamera(Vector3.Zero, 1, new RenderTarget(300, 100, 24));
        // With no camera tagged yet, the one made first is main.
        Assert.Same(other, Camera.Main);

        cam.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(cam, Camera.Main);
        Assert.Equal(3f, cam.Aspect);
        // The centre of the 300 by 100 target, not of the screen.
        Assert.Equal(new Vector3(150, 50, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));

        // A disabled camera is passed over despite its tag.
        cam.Enabled = false;
        Assert.Same(other, Camera.Main);
    }
}
