using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using Colvia.SceneManagement;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.UserInterface;

/// <summary>
/// The brush preview and its size slider. It pops up by scaling, shows the painter's active tool, and
/// follows tool switches only while fully open (from the end of its opening to the start of its closing).
/// The preview is as wide as the brush's mark on the screen, which is the same at every zoom (the brush
/// keeps its size on the screen); without a camera to measure by it grows with the size in
/// <see cref="brushImageSizePan"/>.
/// </summary>
public sealed class BrushEditorPanel : UIPanel
{
    public const string NoAnswerWarning = "Demanding active paint module is null or demand did not responded";
    public const string NoModuleWarning = "Can not set BrushEditorPanel because target paint module is null";

    /// <summary>The preview, scaled with the brush size.</summary>
    public Image brushTextureImage = null!;

    /// <summary>The smallest preview scale, so a fine brush still shows.</summary>
    public const float SmallestPreviewScale = 0.06f;

    /// <summary>Preview scale at size 0 (x) and at size 1 (y), when there is no camera to measure the brush by.</summary>
    public Vector2 brushImageSizePan = new(0.4f, 1f);

    /// <summary>The normalised brush size.</summary>
    public Slider dependentSlider = null!;

    /// <summary>Shown for a tool without a brush of its own (the line tools).</summary>
    public PaintBrush? defaultPaintBrush;

    public SwitchActivePaintModuleDemanded onSwitchActivePaintModuleDemanded = null!;
    public ActivePaintModuleDemanded onActivePaintModuleDemanded = null!;

    /// <summary>The view's zoom, which the brush's mark on the screen does not follow.</summary>
    [Wired]
    public ViewZoom? viewZoom;

    private TexturePaintModule? _targetPaintModule;

    /// <summary>The tool shown and edited, or null.</summary>
    public TexturePaintModule? TargetPaintModule => _targetPaintModule;

    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened)
    {
        SetUp();
        ScaleIn(duration, () =>
        {
            // An open animation that ends after a close has started must not start listening again.
            if (IsOpen)
            {
                onSwitchActivePaintModuleDemanded.RegisterListener<TexturePaintModule?>(SwitchBrush);
            }

            onFullyOpened?.Invoke();
        });
    }

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed)
    {
        onSwitchActivePaintModuleDemanded.RemoveListener<TexturePaintModule?>(SwitchBrush);
        ScaleOut(duration, onFullyClosed);
    }

    /// <inheritdoc />
    public override void CloseImmediate()
    {
        onSwitchActivePaintModuleDemanded?.RemoveListener<TexturePaintModule?>(SwitchBrush);
        base.CloseImmediate();
    }

    /// <summary>The painter switched tools while the panel is open.</summary>
    public void SwitchBrush(TexturePaintModule? newModule)
    {
        _targetPaintModule = newModule;
        if (newModule == null)
        {
            Log.Warning(NoModuleWarning);
            return;
        }

        Show(newModule);
    }

    /// <summary>The painter's answer to the panel's demand.</summary>
    public void ReceiveActivePaintModule(TexturePaintModule? module) => _targetPaintModule = module;

    /// <summary>The size slider moved.</summary>
    public void OnSliderValueChanged()
    {
        if (_targetPaintModule == null)
        {
            return;
        }

        _targetPaintModule.SetBrushSize(dependentSlider.Value);
        ScalePreview(_targetPaintModule);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        dependentSlider.OnValueChanged.AddListener(_ => OnSliderValueChanged());
        base.OnCreated();
    }

    private void SetUp()
    {
        _targetPaintModule = null;
        onActivePaintModuleDemanded.Broadcast<Action<TexturePaintModule?>>(ReceiveActivePaintModule);
        if (_targetPaintModule == null)
        {
            Log.Warning(NoAnswerWarning);
            return;
        }

        Show(_targetPaintModule);
    }

    private void Show(TexturePaintModule module)
    {
        // The mark the tool makes: what a stamp prints, the round blob of a line or the eraser.
        var brush = module.GetPaintBrush() ?? defaultPaintBrush;
        brushTextureImage.Sprite = brush?.BrushSpriteForPaint ?? brush?.BrushSpriteForUI;

        // Tinted as the tool paints: the line's blob and the shape stamps take the chosen colour, a picture stamp keeps its own.
        var colour = module is StampBrushPaintModule stamp ? stamp.PrintColour : module.GetBrushColor();
        brushTextureImage.Color = new Color(colour.R, colour.G, colour.B, 1);
        var size = module.GetBrushSizeNormalized();
        ScalePreview(module);
        dependentSlider.Value = size;
    }

    private void ScalePreview(TexturePaintModule module)
    {
        var s = PreviewScaleOnScreen(module)
            ?? brushImageSizePan.X + ((brushImageSizePan.Y - brushImageSizePan.X) * Math.Clamp(module.GetBrushSizeNormalized(), 0f, 1f));
        brushTextureImage.Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>The preview scale that makes it as wide on the screen as the brush's mark, or null when that cannot be measured.</summary>
    private float? PreviewScaleOnScreen(TexturePaintModule module)
    {
        var camera = CameraController.Instance?.MainCam;
        var preview = brushTextureImage.Transform as RectTransform;
        if (camera == null || camera.OrthographicSize <= 0f || module.BrushWorldWidth <= 0f || preview is null || preview.Rect.Width <= 0f)
        {
            return null;
        }

        // The camera's view fills the screen's height; the zoom's brush factor undoes the zoom's magnification.
        var markPixels = module.BrushWorldWidth * (viewZoom?.BrushFactor ?? 1f) * World.Screen.Height / (2f * camera.OrthographicSize);
        var previewPixels = preview.Rect.Width * TopCanvasScale();
        return Math.Clamp(markPixels / previewPixels, SmallestPreviewScale, 1f);
    }

    private float TopCanvasScale()
    {
        var canvas = rootCanvas;
        while (canvas.ParentCanvas is { } parent)
        {
            canvas = parent;
        }

        return canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
    }
}
