/*
 * Checks the paintable background: the size of its paint target, the picture it starts with, its
 * scale in the camera view and its reaction to strokes elsewhere. Tests that depend on the screen
 * or camera set them up before calling Init, which reads them. Background supplies the default
 * picture that Init falls back on when it gets null.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Paint;

public sealed class BackgroundTests : WorldTest
{
    private readonly Texture _square = PaintFixture.Solid(64, 64, new Color32(10, 200, 30, 255));

    /// <summary>
    /// The side is the larger screen dimension, capped: 1280 stays 1280, whichever way the screen
    /// is turned, while 2340 becomes 2048.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1280)]
    [InlineData(1080, 2340, 2048)]
    [InlineData(1280, 800, 1280)]
    public void The_paint_target_is_a_square_as_large_as_the_screen_up_to_2048(int screenWidth, int screenHeight, int side)
    {
        World.Screen.Resize(screenWidth, screenHeight);
        var background = Background();
        background.Init(null);
        Assert.Equal((side, side), (background.SourceRT!.Width, background.SourceRT.Height));
        Assert.Same(background.SourceRT, background.Renderer!.Material.MainTexture);
    }

    [Fact]
    public void Without_a_saved_painting_the_default_picture_is_scaled_in_and_kept()
    {
        World.Screen.Resize(100, 50);
        var background = Background();
        background.Init(null);
        Assert.False(_square.IsDestroyed);
        // The picture is 64 pixels wide and the target 100, so colour in the last corner proves
        // scaling rather than a plain copy.
        Assert.Equal(new Color32(10, 200, 30, 255), background.SourceRT!.GetPixel32(99, 99));
    }

    /// <summary>
    /// A saved painting belongs to Init, which destroys it after copying; the default picture is
    /// shared and must outlive the call.
    /// </summary>
    [Fact]
    public void A_saved_painting_is_copied_in_and_then_destroyed()
    {
        World.Screen.Resize(100, 50);
        var saved = PaintFixture.Solid(100, 100, new Color32(1, 2, 3, 255));
        var background = Background();
        background.Init(saved);
        Assert.True(saved.IsDestroyed);
        Assert.False(_square.IsDestroyed);
        Assert.Equal(new Color32(1, 2, 3, 255), background.SourceRT!.GetPixel32(50, 50));
    }

    [Fact]
    public void The_background_is_scaled_to_the_larger_side_of_the_camera_view()
    {
        World.Screen.Resize(500, 1000);
        PaintFixture.Camera(orthographicSize: 10f);
        var background = Background();
        background.Init(null);
        // The view is 2 * 10 = 20 units high and 20 * 500 / 1000 = 10 wide, so 20 wins.
        Assert.Equal(new Vector3(20, 20, 1), background.Transform.LocalScale);
    }

    [Fact]
    public void The_background_listens_to_strokes_from_the_moment_it_is_enabled()
    {
        // Init is deliberately not called, since enabling alone must register the listener that
        // switches the collider off.
        var background = Background();
        var part = PaintFixture.Part("part", Vector2.One, Vector2.One, 4, 4);
        PaintFixture.Started.Broadcast<QumoTools.TexturePaintSystem.Core.PaintableObject>(part);
        Assert.False(background.PaintableCollider!.Enabled);
    }

    private PaintableBGObject Background()
    {
        var background = PaintFixture.Paintable<PaintableBGObject>("background", Vector2.Zero, Vector2.One);
        background.squareTex = _square;
        return background;
    }
}
