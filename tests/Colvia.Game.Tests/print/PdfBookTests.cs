/*
 * Writes books with PdfBook and reads them back with PdfFile to check paper size, page count and
 * embedded pixels. The three kinds of PrintPage are covered: pixels become an image, a vector
 * drawing stays lines, and a missing page still takes up a sheet. Halves makes the two-coloured
 * painting that the pixel checks rely on, and LevelEndPrintTests covers the same writer from the
 * button down.
 */
using System.Globalization;
using Colvia.Services.Printing;

namespace Colvia.Game.Tests.Printing;

public sealed class PdfBookTests
{
    private const string Circle = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'><circle cx='50' cy='50' r='40' fill='none' stroke='black' stroke-width='3'/></svg>";

    /// <summary>
    /// The country decides and not the language: fr-CA gets Letter although French is also spoken
    /// where A4 is used. A culture such as "en", which names no country, gets A4.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Letter")]
    [InlineData("en-CA", "Letter")]
    [InlineData("es-MX", "Letter")]
    [InlineData("fil-PH", "Letter")]
    [InlineData("en-GB", "A4")]
    [InlineData("de-DE", "A4")]
    [InlineData("fr-CA", "Letter")]
    [InlineData("ja-JP", "A4")]
    [InlineData("en", "A4")]
    [InlineData("", "A4")]
    public void The_paper_follows_the_country_of_the_culture(string culture, string paper) =>
        Assert.Equal(paper, PaperSize.For(CultureInfo.GetCultureInfo(culture)).Name);

    /// <summary>
    /// Sizes are in points, 72 to the inch: Letter is 8.5 x 11 inches, so 612 x 792, and A4 is 210
    /// x 297 mm.
    /// </summary>
    [Theory]
    [InlineData("A4", 595.28f, 841.89f)]
    [InlineData("Letter", 612f, 792f)]
    public void Every_sheet_has_the_papers_size_and_there_is_one_per_page_after_the_cover(string name, float width, float height)
    {
        var paper = name == "A4" ? PaperSize.A4 : PaperSize.Letter;
        var pages = new PrintPage[] { Halves(8, 8), new PrintPage.Vector(Circle), new PrintPage.Missing() };

        var pdf = new PdfFile(PdfBook.Write(paper, pages, new BookCover("My colouring book")));

        Assert.Equal(4, pdf.Pages.Count);
        Assert.All(pdf.Pages, p =>
        {
            Assert.Equal(width, p.Width, 0.1f);
            Assert.Equal(height, p.Height, 0.1f);
        });
    }

    [Fact]
    public void A_paintings_pixels_are_in_the_pdf_at_print_resolution_left_red_right_blue()
    {
        var pdf = new PdfFile(PdfBook.Write(PaperSize.A4, [Halves(16, 16)]));

        var (width, height, rgb) = Assert.Single(pdf.Images);
        // The picture fills the sheet's width inside the margins: 180 mm is 2126 pixels at 300 dpi.
        Assert.True(width >= 2126 && height == width, width + " x " + height);
        // Three bytes a pixel, starting at the middle row. The divisions come before the last
        // times 3, so both offsets begin on a whole pixel: at a width of 2126 they are pixel 531,
        // in the red half, and pixel 1594, in the blue.
        var row = height / 2 * width * 3;
        Assert.Equal(new byte[] { 230, 20, 20 }, rgb[(row + (width / 4 * 3))..(row + (width / 4 * 3) + 3)]);
        Assert.Equal(new byte[] { 20, 20, 230 }, rgb[(row + (width * 3 / 4 * 3))..(row + (width * 3 / 4 * 3) + 3)]);
    }

    [Fact]
    public void A_drawing_stays_lines_and_no_image_is_made_of_it()
    {
        var pdf = new PdfFile(PdfBook.Write(PaperSize.A4, [new PrintPage.Vector(Circle)]));

        Assert.Single(pdf.Pages);
        Assert.Empty(pdf.Images);
    }

    [Fact]
    public void Damaged_pixels_print_a_placeholder_and_the_next_page_still_prints()
    {
        // An 8 x 8 painting needs 256 bytes and gets 10; the one image found belongs to the second
        // page.
        var pdf = new PdfFile(PdfBook.Write(PaperSize.A4, [new PrintPage.Pixels(8, 8, new byte[10]), Halves(8, 8)]));

        Assert.Equal(2, pdf.Pages.Count);
        Assert.Single(pdf.Images);
    }

    /// <summary>A painting whose left half is red and right half blue.</summary>
    internal static PrintPage.Pixels Halves(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            // The remainder is the pixel's column. With an odd width the middle column is blue.
            var left = i % width < width / 2;
            new byte[] { (byte)(left ? 230 : 20), 20, (byte)(left ? 20 : 230), 255 }.CopyTo(rgba, i * 4);
        }

        return new PrintPage.Pixels(width, height, rgba);
    }
}
