/*
 * Drives SliderEditor through a real Slider and checks the number it prints and how far it draws
 * the fill back. Rig builds the slider, fill and label and sends each slider change to the editor.
 * The tests then move the slider and read the label, the fill offsets and the numbers noted when
 * the editor's event fired. Readout is also called directly for awkward inputs.
 */
using System.Numerics;
using Colvia.Engine.UI;
using Colvia.Testing;
using Colvia.UserInterface;

namespace Colvia.Game.Tests.UI;

public sealed class SliderEditorTests : WorldTest
{
    private (SliderEditor Editor, Slider Slider, List<int> Changed) Rig()
    {
        var bar = RectTransform.Create("slider");
        var slider = bar.SceneObject.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", bar);
        fill.StretchToParent();
        var text = RectTransform.Create("value", bar).SceneObject.AddComponent<RichTextLabel>();
        var changed = new List<int>();
        var editor = bar.SceneObject.AddComponent<SliderEditor>(e =>
        {
            e.slider = slider;
            e.sliderFillArea = fill;
            e.sliderValueText = text;
            e.fillAreaSizeDeltaX = 300;
            e.sliderValuePan = new Vector2(1, 10);
        });
        // Parses the label while the event is being raised, so the noted number is right only if
        // the text was updated first.
        editor.onSliderValueChanged.AddListener(() => changed.Add(int.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture)));
        slider.OnValueChanged.AddListener(_ => editor.EditSliderAfterValueChanged());
        return (editor, slider, changed);
    }

    [Theory]
    [InlineData(0f, "1", -300f)]
    [InlineData(0.5f, "6", -150f)]
    [InlineData(1f, "10", 0f)]
    public void The_readout_rounds_up_and_the_fill_is_pulled_in_by_the_unfilled_part(float value, string shown, float rightOffset)
    {
        var (editor, slider, changed) = Rig();
        // Moves off the starting value first, so that the row for 0 is a real change too.
        slider.Value = 0.3f;
        slider.Value = value;

        Assert.Equal(shown, editor.sliderValueText.Text);
        // With a width of 300, a value of 0.5 leaves half unfilled, so the right edge moves by
        // -150.
        Assert.Equal(new Vector2(rightOffset, 0), editor.sliderFillArea.OffsetMax);
        Assert.Equal(Vector2.Zero, editor.sliderFillArea.OffsetMin);
        Assert.Equal(int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), changed[^1]);
    }

    [Fact]
    public void Enabling_shows_the_value_without_raising_the_event()
    {
        var (editor, _, changed) = Rig();

        Assert.Equal("1", editor.sliderValueText.Text);
        Assert.Empty(changed);
    }

    [Theory]
    [InlineData(2f / 9f, 3)]
    [InlineData(0.01f, 2)]
    [InlineData(-1f, 1)]
    [InlineData(2f, 10)]
    public void Whole_numbers_are_not_pushed_up_by_float_noise(float value, int expected)
    {
        // Over 1 to 10, 0.01 gives 1.09 and rounds up to 2, while 2/9 is 3 give or take float
        // error and must not become 4. Inputs outside 0 to 1 stop at the ends.
        Assert.Equal(expected, SliderEditor.Readout(value, new Vector2(1, 10)));
    }
}
