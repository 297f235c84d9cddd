using System.Globalization;
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>Shows a 0-to-1 slider's value: pulls the fill bar's right edge in and writes the whole-number readout.</summary>
public sealed class SliderEditor : Component
{
    /// <summary>The slider read.</summary>
    public Slider slider = null!;

    /// <summary>The fill bar; its right edge moves through its upper-right offset.</summary>
    public RectTransform sliderFillArea = null!;

    /// <summary>The readout.</summary>
    public RichTextLabel sliderValueText = null!;

    /// <summary>The fill bar's full width, in its own units.</summary>
    public float fillAreaSizeDeltaX;

    /// <summary>The number shown at value 0 (x) and at value 1 (y).</summary>
    public Vector2 sliderValuePan;

    /// <summary>Runs after each change has been shown.</summary>
    public UIEvent onSliderValueChanged = new();

    /// <summary>The slider's value-changed event calls this.</summary>
    public void EditSliderAfterValueChanged()
    {
        Show();
        onSliderValueChanged.Invoke();
    }

    /// <summary>The readout for a value: the pan's number rounded up.</summary>
    public static int Readout(float value, Vector2 pan)
    {
        var exact = pan.X + ((pan.Y - pan.X) * Math.Clamp(value, 0f, 1f));

        // Float noise (1 + 9 × 2/9 = 3.0000002) must not round a whole number up to the next one.
        return (int)MathF.Ceiling(exact - 1e-4f);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Show();

    private void Show()
    {
        var v = slider.Value;
        sliderFillArea.OffsetMax = new Vector2(-(1 - v) * fillAreaSizeDeltaX, 0);
        sliderValueText.Text = Readout(v, sliderValuePan).ToString(CultureInfo.InvariantCulture);
    }
}
