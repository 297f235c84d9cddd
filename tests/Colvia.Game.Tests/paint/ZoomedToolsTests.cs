/*
 * Checks that brush size follows the camera's zoom, and that a tool which needs the zoom cannot be
 * made without it. The zoom test loads the camera scene and fits the view first, then makes the
 * tool, paints the same segment before and after zooming, and compares the BrushScale each Paint
 * leaves on the tool's kernel. Made pairs each tool name with its module and that kernel.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Colvia.SceneManagement;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>The tools as the game builds them, beside the camera scene as the game builds it: they size their brushes by its zoom.</summary>
public sealed class ZoomedToolsTests : WorldTest
{
    public static TheoryData<string> Tools => new() { "line", "stamp", "eraser" };

    [Theory]
    [MemberData(nameof(Tools))]
    public void Twice_as_close_a_tool_paints_half_as_wide_in_the_picture(string tool)
    {
        CameraScene.Register(World);
        World.Scenes.LoadSceneNow(CameraScene.Index);
        var camera = CameraController.Instance!;
        camera.Fit(new Bounds(Vector3.Zero, new Vector3(8, 8, 0)));
        var (module, kernel) = Made(tool);
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(8, 8), 64, 64);
        var segment = new Vector4(0.2f, 0.5f, 0.4f, 0.5f);

        module.Paint(part, segment);
        // Read before the second Paint, which writes the same named value again.
        var fitted = kernel.GetFloat("BrushScale");
        ViewInput.Of(World).Zoom(PaintFixture.ScreenOf(camera, Vector2.Zero), 2f);
        module.Paint(part, segment);

        // Without this a scale of zero would pass the halving check, since half of zero is zero.
        Assert.True(fitted > 0f);
        Assert.Equal(fitted / 2, kernel.GetFloat("BrushScale"), 5);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_shared_tool_made_without_the_view_zoom_fails_when_it_is_made_naming_both()
    {
        var e = Assert.Throws<MissingWireException>(() => SharedAssets.Get<EraserPaintModule>(m => m.eraserScale = 0.3f));
        Assert.Contains(nameof(EraserPaintModule), e.Message);
        Assert.Contains(nameof(ViewZoom), e.Message);
    }

    /// <summary>
    /// The kernel is taken from a second call to PaintTools, so the test depends on both calls
    /// leading to the same kernel. Names other than line and stamp fall to the eraser.
    /// </summary>
    private static (TexturePaintModule Module, ComputeShader Kernel) Made(string tool) => tool switch
    {
        "line" => (PaintTools.Line(), PaintTools.Line().basicLinePainterShader!),
        "stamp" => (PaintTools.Stamp(ToolFactory.Brush()), PaintTools.Stamp(null).brushPaintShader!),
        _ => (PaintTools.Eraser(null), PaintTools.Eraser(null).eraserCS!),
    };
}
