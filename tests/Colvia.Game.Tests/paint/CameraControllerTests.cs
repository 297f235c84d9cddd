/*
 * Checks that the camera controller frames a picture with a margin, centres on it, reacts to
 * spawned pictures while enabled and keeps a single instance. Fit is called directly or reached
 * through the LevelImageSpawned channel, and the result is read from the view corners or the
 * orthographic size. The expected numbers assume a view 1.6 times as wide as high.
 */
using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;
using Colvia.SceneManagement;
using Colvia.Testing;

namespace Colvia.Game.Tests.Paint;

public sealed class CameraControllerTests : WorldTest
{
    /// <summary>
    /// The margins add 6 to the width and 3 to the height, and the more demanding side wins. For 10
    /// x 8 the height needs 11 and the width 16 / 1.6 = 10, so height decides; for 10 x 5 it is 8
    /// against 10, so width does. A zero marks the side that is not checked.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, 0f, 11f)]
    [InlineData(10f, 5f, 16f, 0f)]
    [InlineData(10f, 7f, 16f, 0f)]
    [InlineData(4f, 10f, 0f, 13f)]
    [InlineData(0f, 0f, 6f, 0f)]
    public void A_tall_picture_is_fitted_by_height_and_a_wide_one_by_width(float w, float h, float visibleWidth, float visibleHeight)
    {
        var controller = PaintFixture.Camera();
        controller.Fit(new Bounds(new Vector3(3, -2, 0.4f), new Vector3(w, h, 1)));

        var view = controller.TopRightWorldPos - controller.BottomLeftWorldPos;
        if (visibleHeight > 0)
        {
            Assert.Equal(visibleHeight, view.Y, 4);
        }
        else
        {
            Assert.Equal(visibleWidth, view.X, 4);
        }
    }

    [Fact]
    public void After_fitting_the_camera_is_centred_on_the_box_at_its_own_depth()
    {
        var controller = PaintFixture.Camera();
        controller.Fit(new Bounds(new Vector3(3, -2, 5), new Vector3(10, 8, 1)));
        Assert.Equal(new Vector3(3, -2, -10), controller.Transform.Position);
        // The visible height of 11 gives a half height of 5.5, so the top lies at -2 + 5.5 = 3.5.
        Assert.Equal(new Vector3(3 + (5.5f * 1.6f), 3.5f, 0), controller.TopRightWorldPos);
    }

    [Fact]
    public void A_spawned_picture_is_fitted_while_the_controller_is_enabled()
    {
        var spawned = DataAsset.Create<LevelImageSpawned>();
        var controller = PaintFixture.Camera();
        // The channel is assigned while the controller is disabled, so that enabling it again
        // registers the listener on this channel.
        controller.Enabled = false;
        controller.onLevelImageSpawned = spawned;
        controller.Enabled = true;
        var picture = new SceneObject("picture").AddComponent<LevelImageHolder>();
        picture.TotalImageBounds = new Bounds(new Vector3(1, 2, 0), new Vector3(10, 8, 0));

        spawned.Broadcast(picture);
        Assert.Equal(5.5f, controller.MainCam!.OrthographicSize, 4);

        controller.Enabled = false;
        picture.TotalImageBounds = new Bounds(Vector3.Zero, new Vector3(10, 5, 0));
        spawned.Broadcast(picture);
        // A 10 x 5 picture would have set the size to 5, so an unchanged 5.5 shows that the
        // listener is gone.
        Assert.Equal(5.5f, controller.MainCam.OrthographicSize, 4);
    }

    [Fact]
    public void A_camera_without_a_size_yet_is_still_fitted()
    {
        // A fit that merely scaled the current size would stay at zero.
        var controller = PaintFixture.Camera(orthographicSize: 0f);
        controller.Fit(new Bounds(Vector3.Zero, new Vector3(10, 8, 0)));
        Assert.Equal(5.5f, controller.MainCam!.OrthographicSize, 4);
    }

    [Fact]
    public void The_newest_controller_is_the_instance_and_knows_its_camera()
    {
        var first = PaintFixture.Camera();
        var second = PaintFixture.Camera();
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(second, CameraController.Instance);
        Assert.Same(second.GetComponent<Camera>(), second.MainCam);
    }
}
