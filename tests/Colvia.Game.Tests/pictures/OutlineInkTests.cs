/*
 * Checks how a rasterised page keeps its lines: in full colour, or, where a single ink is found,
 * as one value per pixel beside that ink's colour. The tests parse small SVG pages in memory,
 * rasterise them and compare the two forms or probe single points. Rasterize without
 * fullColourOutline must agree with OutlineInk.TryFind about the ink, and thumbnails from either
 * form must look alike.
 */
using Colvia.Authoring.Pictures;
using SkiaSharp;

namespace Colvia.Game.Tests.Pictures;

public sealed class OutlineInkTests
{
    /// <summary>
    /// Left open on purpose: a test appends its lines and the closing svg tag before parsing. The
    /// circle's exact text matters too, because the thumbnail test removes it by string
    /// replacement.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\"><g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"#fff\"/></g>";

    /// <summary>
    /// A null ink means that none may be found. The blended pixels of soft edges must not count as
    /// further colours, so the first page gives 2B2B2BFF, which is #2b2b2b at full alpha; the white
    /// dot on the second is a real second colour.
    /// </summary>
    [Theory]
    [InlineData("round soft-edged lines in one ink", "<g id=\"line\" fill=\"none\" stroke=\"#2b2b2b\" stroke-width=\"13\"><circle cx=\"500\" cy=\"500\" r=\"300\"/><circle cx=\"430\" cy=\"420\" r=\"21\"/></g>", "2B2B2BFF")]
    [InlineData("dark lines with a white shine on them", "<g id=\"line\" fill=\"none\" stroke=\"#2b2b2b\" stroke-width=\"13\"><circle cx=\"500\" cy=\"500\" r=\"300\"/><circle cx=\"430\" cy=\"420\" r=\"21\" fill=\"#2b2b2b\"/><circle cx=\"424\" cy=\"414\" r=\"7\" fill=\"#fff\" stroke=\"none\"/></g>", null)]
    public void An_outline_drawn_in_one_ink_is_found_and_one_with_more_colours_is_not(string page, string lines, string? ink)
    {
        using var source = SvgPictureSource.Parse(Head + lines + "</svg>");
        var model = PictureRasterizer.Rasterize(source, fullColourOutline: true);

        var found = OutlineInk.TryFind(model.Outline, out var colour);

        Assert.True((ink is not null) == found, page);
        // The default rasterising must come to the same answer, with the ink where one was found
        // and null where not.
        Assert.Equal(found ? colour : null, PictureRasterizer.Rasterize(source).OutlineInk);
        if (found)
        {
            Assert.Equal(ink, $"{colour.R:X2}{colour.G:X2}{colour.B:X2}{colour.A:X2}");
        }
    }

    [Fact]
    public void A_page_of_lines_kept_as_coverage_gives_the_same_thumbnail()
    {
        // Without the white disc the colour group is empty and the page consists of lines alone.
        using var source = SvgPictureSource.Parse(Head.Replace("<circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"#fff\"/>", "", StringComparison.Ordinal)
            + "<g id=\"line\" fill=\"none\" stroke=\"#2b2b2b\" stroke-width=\"13\"><circle cx=\"500\" cy=\"500\" r=\"300\"/><rect x=\"300\" y=\"300\" width=\"200\" height=\"150\"/></g></svg>");
        var full = PictureRasterizer.Rasterize(source, fullColourOutline: true);
        var compact = full.WithCompactOutline();
        Assert.NotNull(compact.OutlineInk);
        Assert.Equal(full.OutlineWidth * full.OutlineHeight, compact.Outline.Length);
        // Compacting a full outline and rasterising straight to the compact form must give the
        // same values throughout.
        Assert.Equal(compact.Outline, PictureRasterizer.Rasterize(source).Outline);

        using var expected = ModelThumbnail.Render(full, 128, SKColors.Beige);
        using var actual = ModelThumbnail.Render(compact, 128, SKColors.Beige);
        // Pairs the pixels of both thumbnails and takes the largest difference in any channel, so
        // a single bad pixel is enough to fail. Up to 2 of 255 is allowed.
        var worst = expected.Pixels.Zip(actual.Pixels, (a, b) => Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha)))).Max();
        Assert.True(worst <= 2, $"A channel differs by {worst}.");
    }

    /// <summary>
    /// Both drawings share the circle around (500, 500) with radius 300, so the same points can be
    /// probed on either.
    /// </summary>
    [Theory]
    [InlineData("a coloured shape with its own lines", "<g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"#fc0\"/></g><g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"12\"><circle cx=\"500\" cy=\"500\" r=\"300\"/></g>")]
    [InlineData("a page of lines alone", "<circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"none\" stroke=\"#222\" stroke-width=\"12\"/>")]
    public void Colour_drawn_over_a_part_is_paint_while_dark_ink_and_white_shine_stay_lines(string page, string drawing)
    {
        // Over the part: a red stroke, a small blue dot, a dark pupil and a white shine.
        const string over = "<path d=\"M300 500 H700\" fill=\"none\" stroke=\"#e33\" stroke-width=\"16\"/><circle cx=\"500\" cy=\"380\" r=\"20\" fill=\"#36f\"/>"
            + "<circle cx=\"400\" cy=\"650\" r=\"20\" fill=\"#222\"/><circle cx=\"600\" cy=\"650\" r=\"12\" fill=\"#fff\"/>";
        using var source = SvgPictureSource.Parse("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\">" + drawing + over + "</svg>");
        var probe = new PictureProbe(source);

        // The red stroke runs from x = 300 to 700, inside the circle's 200 to 800. Neither it nor
        // the blue dot may split the part or add another.
        Assert.True(probe.Model.Regions.Length == 1, page + ": " + probe.Model.Regions.Length + " parts");
        // Two points on the red stroke, which covers y = 492 to 508, and the centre of the blue
        // dot.
        foreach (var (x, y) in new[] { (500f, 500f), (650f, 500f), (500f, 380f) })
        {
            Assert.True(probe.OutlineAt(x, y) == 0, $"{page}: colour stays over the part at ({x}, {y})");
            Assert.Equal(0, probe.MaskAt(x, y));
        }

        Assert.True(probe.OutlineAt(400, 650) > 200, page + ": the pupil is lost");
        Assert.True(probe.OutlineAt(600, 650) > 200, page + ": the shine is lost");
        // x = 800 is the centre 500 plus the radius 300, the middle of the outline's own stroke.
        Assert.True(probe.OutlineAt(800, 500) > 200, page + ": the outline is lost");
    }
}
