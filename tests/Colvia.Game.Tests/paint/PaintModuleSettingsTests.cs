/*
 * Checks how the paint tools store and report brush size, colour and brush, without painting
 * anything. Tools are named by strings in the theory data; Make turns a name into a configured
 * module, and Scale reads its raw size back, since the tools keep it in fields of different types
 * and names. Tools that ignore some settings, the resetter and the eraser, have tests of their
 * own.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class PaintModuleSettingsTests : WorldTest
{
    public static TheoryData<string> SizedTools => new()
    {
        nameof(BasicLinePaintModule), nameof(LinePaintModule), nameof(BrushPaintModuleByRedChannel),
        nameof(BrushPaintModuleBySprite), nameof(EraserPaintModule),
    };

    /// <summary>
    /// Expected sizes are for the range 10 to 30 passed by the test: 10 + 0.25 * 20 = 15. Inputs of
    /// -0.5 and -3 clamp to 10, and 2 clamps to 30.
    /// </summary>
    public static TheoryData<string, float, float> SizeTable => new()
    {
        { nameof(BasicLinePaintModule), -0.5f, 10f },
        { nameof(BasicLinePaintModule), 2f, 30f },
        { nameof(BasicLinePaintModule), 0.25f, 15f },
        { nameof(LinePaintModule), 0.25f, 15f },
        { nameof(LinePaintModule), 1f, 30f },
        { nameof(BrushPaintModuleByRedChannel), 0.25f, 15f },
        { nameof(BrushPaintModuleBySprite), -3f, 10f },
        { nameof(EraserPaintModule), 0.25f, 15f },
        { nameof(EraserPaintModule), 2f, 30f },
    };

    [Theory]
    [MemberData(nameof(SizeTable))]
    public void A_normalised_size_is_clamped_and_mapped_over_the_size_range(string tool, float normalized, float expectedScale)
    {
        var module = Make(tool, pan: new Vector2(10, 30));
        module.SetBrushSize(normalized);
        // Reads the field itself as well as the getter below, so a setter and getter that are
        // wrong in matching ways cannot hide each other.
        Assert.Equal(expectedScale, Scale(module), 4);
        Assert.Equal(Math.Clamp(normalized, 0f, 1f), module.GetBrushSizeNormalized(), 4);
    }

    [Theory]
    [MemberData(nameof(SizedTools))]
    public void A_scale_configured_outside_the_range_reads_back_outside_until_the_first_size_is_set(string tool)
    {
        var module = Make(tool, pan: new Vector2(10, 30), scale: 40f);
        // A configured scale is not clamped when read: (40 - 10) / (30 - 10) = 1.5. Only
        // SetBrushSize brings it into the range, here to 20, which reads back as 0.5.
        Assert.Equal(1.5f, module.GetBrushSizeNormalized(), 4);
        module.SetBrushSize(0.5f);
        Assert.Equal(0.5f, module.GetBrushSizeNormalized(), 4);
    }

    [Fact]
    public void The_resetter_has_no_size_colour_or_brush_and_ignores_settings()
    {
        // Given a valid size range on purpose, so the -1 below cannot be put down to a missing
        // one.
        var resetter = DataAsset.Create<ResetterPaintModule>(m => m.brushSizePan = new Vector2(1, 2));
        resetter.SetBrushSize(0.5f);
        resetter.SetBrushColor(new Color(1, 0, 0, 1));
        resetter.SetBrush(DataAsset.Create<PaintBrush>());
        // -1 lies outside the 0 to 1 that a set size reads back as, so a caller can tell "no size"
        // from "smallest size".
        Assert.Equal(-1f, resetter.GetBrushSizeNormalized());
        Assert.Null(resetter.GetPaintBrush());
        Assert.Equal(Color.White, resetter.GetBrushColor());
    }

    [Fact]
    public void The_eraser_stays_white_and_shows_its_own_brush()
    {
        var shown = DataAsset.Create<PaintBrush>();
        var eraser = DataAsset.Create<EraserPaintModule>(m => m.eraserPaintBrush = shown);
        eraser.SetBrushColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        // Passes a different brush from the one configured; Assert.Same then shows that the setter
        // left the configured one in place.
        eraser.SetBrush(DataAsset.Create<PaintBrush>());
        Assert.Equal(Color.White, eraser.GetBrushColor());
        Assert.Same(shown, eraser.GetPaintBrush());
    }

    [Theory]
    [InlineData(nameof(BasicLinePaintModule))]
    [InlineData(nameof(LinePaintModule))]
    [InlineData(nameof(BrushPaintModuleByRedChannel))]
    [InlineData(nameof(BrushPaintModuleBySprite))]
    public void A_colour_reads_back_exactly_as_given(string tool)
    {
        var module = Make(tool, pan: new Vector2(0, 1));
        // Components that are not round fractions, with half alpha, would expose rounding to bytes
        // or a forced opaque alpha, as the comparison has no tolerance.
        var colour = new Color(0.123f, 0.456f, 0.789f, 0.5f);
        module.SetBrushColor(colour);
        Assert.Equal(colour, module.GetBrushColor());
    }

    /// <summary>
    /// Sets the fields directly and so bypasses the clamping of SetBrushSize, which the
    /// out-of-range test relies on. A new tool needs an arm here and, if its size field is new, one
    /// in Scale.
    /// </summary>
    private static TexturePaintModule Make(string tool, Vector2 pan, float scale = 10f) => tool switch
    {
        nameof(BasicLinePaintModule) => DataAsset.Create<BasicLinePaintModule>(m => (m.brushSizePan, m.brushScale) = (pan, scale)),
        nameof(LinePaintModule) => DataAsset.Create<LinePaintModule>(m => (m.brushSizePan, m.brushScale) = (pan, scale)),
        nameof(BrushPaintModuleByRedChannel) => DataAsset.Create<BrushPaintModuleByRedChannel>(m => (m.brushSizePan, m.brushScale) = (pan, scale)),
        nameof(BrushPaintModuleBySprite) => DataAsset.Create<BrushPaintModuleBySprite>(m => (m.brushSizePan, m.brushScale) = (pan, scale)),
        nameof(EraserPaintModule) => DataAsset.Create<EraserPaintModule>(m => (m.brushSizePan, m.eraserScale) = (pan, scale)),
        _ => throw new ArgumentOutOfRangeException(nameof(tool)),
    };

    /// <summary>
    /// Both brush tools are read through StampBrushPaintModule. A module without an arm yields NaN,
    /// which equals no expected size, so the test fails instead of passing by chance.
    /// </summary>
    private static float Scale(TexturePaintModule module) => module switch
    {
        BasicLinePaintModule m => m.brushScale,
        LinePaintModule m => m.brushScale,
        StampBrushPaintModule m => m.brushScale,
        EraserPaintModule m => m.eraserScale,
        _ => float.NaN,
    };
}
