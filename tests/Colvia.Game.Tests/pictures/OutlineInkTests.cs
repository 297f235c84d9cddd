using Colvia.Authoring.Pictures;

namespace Colvia.Game.Tests.Pictures;

public sealed class OutlineInkTests
{
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\"><g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"#fff\"/></g>";

    [Theory]
    [InlineData("round soft-edged lines in one ink", "<g id=\"line\" fill=\"none\" stroke=\"#2b2b2b\" stroke-width=\"13\"><circle cx=\"500\" cy=\"500\" r=\"300\"/><circle cx=\"430\" cy=\"420\" r=\"21\"/></g>", "2B2B2BFF")]
    [InlineData("dark lines with a white shine on them", "<g id=\"line\" fill=\"none\" stroke=\"#2b2b2b\" stroke-width=\"13\"><circle cx=\"500\" cy=\"500\" r=\"300\"/><circle cx=\"430\" cy=\"420\" r=\"21\" fill=\"#2b2b2b\"/><circle cx=\"424\" cy=\"414\" r=\"7\" fill=\"#fff\" stroke=\"none\"/></g>", null)]
    public void An_outline_drawn_in_one_ink_is_found_and_one_with_more_colours_is_not(string page, string lines, string? ink)
    {
        using var source = SvgPictureSource.Parse(Head + lines + "</svg>");
        var model = PictureRasterizer.Rasterize(source);

        var found = OutlineInk.TryFind(model.Outline, out var colour);

        Assert.True((ink is not null) == found, page);
        if (found)
        {
            Assert.Equal(ink, $"{colour.R:X2}{colour.G:X2}{colour.B:X2}{colour.A:X2}");
        }
    }
}
