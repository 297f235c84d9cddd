using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.UserInterface;

/// <summary>
/// The brush preview and its size slider. It pops up by scaling, shows the painter's active tool, and
/// follows tool switches only while fully open (from the end of its opening to the start of its closing).
/// </summary>
public sealed class BrushEditorPanel : UIPanel
{
    public const string NoAnswerWarning = "Demanding active paint module is null or demand did not responded";
    public const string NoModuleWarning = "Can not set BrushEditorPanel because target paint module is null";

    /// <summary>The preview, scaled with the brush size.</summary>
    public Image brushTextureImage = null!;

    /// <summary>Preview scale at size 0 (x) and at size 1 (y).</summary>
    public Vector2 brushImageSizePan = new(0.4f, 1f);

    /// <summary>The normalised brush size.</summary>
    public Slider dependentSlider = null!;

    /// <summary>Shown for a tool without a brush of its own (the line tools).</summary>
    public PaintBrush? defaultPaintBrush;

    public SwitchActivePaintModuleDemanded onSwitchActivePaintModuleDemanded = null!;
    public ActivePaintModuleDemanded onActivePaintModuleDemanded = null!;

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
        ScalePreview(dependentSlider.Value);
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
        var brush = module.GetPaintBrush() ?? defaultPaintBrush;
        brushTextureImage.Sprite = brush?.BrushSpriteForUI;

        // Tinted as the tool paints: the line's blob and the stamps take the chosen colour.
        var colour = module.GetBrushColor();
        brushTextureImage.Color = new Color(colour.R, colour.G, colour.B, 1);
        var size = module.GetBrushSizeNormalized();
        ScalePreview(size);
        dependentSlider.Value = size;
    }

    private void ScalePreview(float size)
    {
        var s = brushImageSizePan.X + ((brushImageSizePan.Y - brushImageSizePan.X) * Math.Clamp(size, 0f, 1f));
        brushTextureImage.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
