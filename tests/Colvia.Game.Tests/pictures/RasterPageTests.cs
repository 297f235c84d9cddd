/*
 * Puts generated pages through RasterPage.Rasterize and checks the model it returns: how many
 * regions were found, how large the outline picture is and how much ink is left in it. Two tests
 * take their pages from RasterPages.LineArt, whose circle, split box and wide box enclose four
 * regions while their lines hold. The others draw or encode their own bitmap. No state is shared,
 * as each case encodes a picture in memory and passes on its bytes.
 */
using Colvia.Authoring.Pictures;
using SkiaSharp;

namespace Colvia.Game.Tests.Pictures;

public sealed class RasterPageTests
{
    [Theory]
    [InlineData("clean line art, 1000 px", 1000, 4f, false, SKEncodedImageFormat.Png)]
    [InlineData("a small page, 400 px", 400, 2f, false, SKEncodedImageFormat.Png)]
    [InlineData("a scanned-looking JPEG with uneven light and grain", 1600, 6f, true, SKEncodedImageFormat.Jpeg)]
    [InlineData("a large photo-like JPEG, decoded already scaled down", 4400, 14f, true, SKEncodedImageFormat.Jpeg)]
    public void A_raster_page_gives_one_part_per_region_its_lines_enclose(string page, int size, float lineWidth, bool scanned, SKEncodedImageFormat format)
    {
        var model = RasterPage.Rasterize(RasterPages.LineArt(size, lineWidth, scanned: scanned, format: format));

        Assert.True(model.Regions.Length == 4, page + ": " + model.Regions.Length + " parts");
        // The longer side comes out at 2000 for inputs from 400 to 4400 pixels, so small pages are
        // scaled up and large ones down.
        Assert.Equal(2000, Math.Max(model.OutlineWidth, model.OutlineHeight));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 4)]
    [InlineData(60, 1)]
    public void A_gap_of_a_few_pixels_in_a_page_closes_and_a_wide_one_opens_the_region_to_the_outside(int gap, int parts)
    {
        // The 60 pixel gap cuts the circle, the wide box and the upper half of the split box (y
        // 200 to 260, above the split at 300). Just the lower half stays closed, hence 1 part.
        var model = RasterPage.Rasterize(RasterPages.LineArt(1000, 4f, gap));

        Assert.Equal(parts, model.Regions.Length);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void A_solid_black_patch_in_an_outlined_ball_stays_black_ink_and_is_no_white_part(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(1000, 1000);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.Black };
            canvas.DrawCircle(500, 500, 400, ink);
            ink.Style = SKPaintStyle.Fill;
            canvas.DrawCircle(500, 500, 120, ink);
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        var model = RasterPage.Rasterize(data.ToArray());

        // The ball around the patch is the one part; the patch's middle is drawn in full ink.
        Assert.Single(model.Regions);
        // Outline holds four bytes per pixel, row after row: this is the first byte of the middle
        // pixel, and three further on is its alpha.
        var centre = (((model.OutlineHeight / 2) * model.OutlineWidth) + (model.OutlineWidth / 2)) * 4;
        Assert.Equal(255, model.Outline[centre + 3]);
        Assert.True(model.Outline[centre] < 80, "the patch is not dark");
    }

    [Fact]
    public void A_page_larger_than_8192_pixels_on_a_side_is_refused_from_its_header()
    {
        var info = new SKImageInfo(8200, 8);
        using var bitmap = new SKBitmap(info);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);

        var e = Assert.Throws<FormatException>(() => RasterPage.Rasterize(png.ToArray()));
        Assert.Contains("8200 x 8", e.Message, StringComparison.Ordinal);
        // These bytes begin like a PNG and then break off, and must be refused with the same
        // exception type.
        Assert.Throws<FormatException>(() => RasterPage.Rasterize([0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
    }
}
