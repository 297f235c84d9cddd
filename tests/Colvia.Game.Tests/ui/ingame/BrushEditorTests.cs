using System.Numerics;
using Colvia.Authoring;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.SceneManagement;
using Colvia.UserInterface;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The brush editor shows the painter's tool, and follows tool switches only while fully open.</summary>
public sealed class BrushEditorTests : InGameWorld
{
    private BrushEditorPanel Editor => (BrushEditorPanel)Ui.brushEditorPanel;

    [Fact]
    public void It_follows_a_switch_only_between_the_end_of_its_opening_and_the_start_of_its_closing()
    {
        OpenPicture();
        var switches = Channels.Get<SwitchActivePaintModuleDemanded>();
        Editor.Open(0.5f, null);
        Assert.Same(Ui.basicLinePaintModule, Editor.TargetPaintModule);

        // During the opening animation a switch is not shown.
        TickSeconds(0.2);
        switches.Broadcast<TexturePaintModule?>(Ui.eraserPaintModule);
        Assert.Same(Ui.basicLinePaintModule, Editor.TargetPaintModule);

        // Fully open: it follows.
        TickSeconds(0.4);
        switches.Broadcast<TexturePaintModule?>(Ui.textureBrushPaintModule);
        Assert.Same(Ui.textureBrushPaintModule, Editor.TargetPaintModule);
        Assert.Same(Ui.textureBrushPaintModule.GetPaintBrush()!.BrushSpriteForPaint, Editor.brushTextureImage.Sprite);

        // From the start of its closing it no longer does.
        Editor.Close(0.3f, null);
        switches.Broadcast<TexturePaintModule?>(Ui.eraserPaintModule);
        Assert.Same(Ui.textureBrushPaintModule, Editor.TargetPaintModule);
        TickSeconds(0.4);
        switches.Broadcast<TexturePaintModule?>(Ui.basicLinePaintModule);
        Assert.Same(Ui.textureBrushPaintModule, Editor.TargetPaintModule);
    }

    [Fact]
    public void An_opening_that_ends_after_a_close_has_started_does_not_start_listening()
    {
        OpenPicture();
        Editor.Open(0.5f, null);
        TickSeconds(0.1);
        Editor.Close(0.2f, null);
        TickSeconds(0.6);
        Channels.Get<SwitchActivePaintModuleDemanded>().Broadcast<TexturePaintModule?>(Ui.eraserPaintModule);
        Assert.Same(Ui.basicLinePaintModule, Editor.TargetPaintModule);
        Assert.False(Editor.rootRect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_preview_and_slider_show_the_tools_size_and_the_slider_sets_it()
    {
        OpenPicture();
        Ui.basicLinePaintModule.SetBrushSize(0.25f);
        Ui.OpenOrCloseBrushTexturesPanel();
        Settle();

        // The line has no brush: the editor shows its default one.
        Assert.Same(Editor.defaultPaintBrush!.BrushSpriteForUI, Editor.brushTextureImage.Sprite);
        Assert.Equal(0.25f, Editor.dependentSlider.Value, 3);
        var pan = Editor.brushImageSizePan;
        Assert.Equal(pan.X + ((pan.Y - pan.X) * 0.25f), Editor.brushTextureImage.Transform.LocalScale.X, 3);

        Editor.dependentSlider.Value = 0.9f;
        Assert.Equal(0.9f, Ui.basicLinePaintModule.GetBrushSizeNormalized(), 3);
        Assert.Equal(pan.X + ((pan.Y - pan.X) * 0.9f), Editor.brushTextureImage.Transform.LocalScale.X, 3);

        // The eraser shows its own picture and keeps its own size.
        Ui.SelectEraserButton();
        Settle();
        Assert.Same(Ui.eraserPaintModule.GetPaintBrush()!.BrushSpriteForUI, Editor.brushTextureImage.Sprite);
        Assert.Equal(Ui.eraserPaintModule.GetBrushSizeNormalized(), Editor.dependentSlider.Value, 3);
        Assert.Equal(0.9f, Ui.basicLinePaintModule.GetBrushSizeNormalized(), 3);
    }

    [Fact]
    public void With_a_camera_the_preview_is_as_wide_as_the_brush_paints_on_the_screen_at_any_zoom()
    {
        var camera = Paint.PaintFixture.Camera();
        var zoom = camera.SceneObject.AddComponent<CameraZoom>(z => z.viewZoom = SharedAssets.Get<ViewZoom>());
        camera.Fit(new Bounds(Vector3.Zero, new Vector3(8, 8, 0)));
        var pixelsPerUnit = World.Screen.Height / (2 * camera.MainCam!.OrthographicSize);
        OpenPicture();
        Ui.basicLinePaintModule.SetBrushSize(0.5f);
        Ui.OpenOrCloseBrushTexturesPanel();
        Settle();
        var preview = (RectTransform)Editor.brushTextureImage.Transform;
        var line = 2 * ((Colvia.PaintSystem.LinePaintModule)Ui.basicLinePaintModule).brushScale * pixelsPerUnit;
        Assert.Equal(line, preview.WorldRect.Width, 0.5);

        // Three times closer the line paints a third as wide in the picture, so just as wide on the screen.
        zoom.ZoomAbout(new Vector2(640, 400), 3f);
        Editor.dependentSlider.Value = 0.5f;
        Editor.OnSliderValueChanged();
        Assert.Equal(line, preview.WorldRect.Width, 0.5);

        // A stamp is its brush scale wide; moving the slider resizes the preview with the brush.
        Channels.Get<SwitchActivePaintModuleDemanded>().Broadcast<TexturePaintModule?>(Ui.textureBrushPaintModule);
        Assert.Equal(((StampBrushPaintModule)Ui.textureBrushPaintModule).brushScale * pixelsPerUnit, preview.WorldRect.Width, 0.5);
        Editor.dependentSlider.Value = 0.1f;
        Assert.Equal(((StampBrushPaintModule)Ui.textureBrushPaintModule).brushScale * pixelsPerUnit, preview.WorldRect.Width, 0.5);
    }
}
