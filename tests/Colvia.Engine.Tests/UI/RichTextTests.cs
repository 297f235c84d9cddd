/*
 * Checks the parser that splits marked-up text into runs of one colour and weight, and the colour
 * reader that goes with it. Neither needs a world, so the class has no base and calls the static
 * methods directly.
 */
using Colvia.Engine.Graphics;
using Colvia.Engine.UI;

namespace Colvia.Engine.Tests.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <color=#ff0000>red</color> word", "a |red| word")]
    [InlineData("<color=red>r<color=#00ff00>g</color>r</color>", "r|g|r")]
    [InlineData("<b>big</b> small", "big| small")]
    [InlineData("1 < 2 and <unknown>", "1 < 2 and <unknown>")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x")]
    public void Mark_up_splits_the_text_into_runs(string text, string runs)
    {
        // The bars mark the borders between runs. An unknown tag or colour stays in the text as
        // written, yet the closing tag after the bad colour still disappears.
        Assert.Equal(runs, string.Join("|", RichText.Parse(text, Color.White).Select(r => r.Text)));
    }

    [Fact]
    public void Runs_carry_nested_colours_and_weight_and_fall_back_to_the_base()
    {
        var runs = RichText.Parse("<color=#00f>blue <b>bold</b></color> base", Color.Black);

        Assert.Equal(new TextRun("blue ", new Color(0, 0, 1, 1), false), runs[0]);
        Assert.Equal(new TextRun("bold", new Color(0, 0, 1, 1), true), runs[1]);
        Assert.Equal(new TextRun(" base", Color.Black, false), runs[2]);
    }

    /// <summary>
    /// Hex 80 is 128, and 128 / 255 = 0.5019608. Without alpha digits the colour is opaque, three
    /// digits are a short form, and quotes around a name are ignored.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 0.5019608f, 0f, 1f)]
    [InlineData("#FF800080", 1f, 0.5019608f, 0f, 0.5019608f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("\"white\"", 1f, 1f, 1f, 1f)]
    public void Colours_are_read_from_hex_and_names(string value, float r, float g, float b, float a)
    {
        Assert.True(RichText.TryParseColor(value, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }
}
