using Colvia.Authoring;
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
        Assert.Same(Ui.textureBrushPaintModule.GetPaintBrush()!.BrushSpriteForUI, Editor.brushTextureImage.Sprite);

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
}
