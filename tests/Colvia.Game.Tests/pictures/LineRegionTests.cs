/*
 * Checks that a drawing is divided into parts along its visible lines. The Pages rows run through
 * SvgPictureSource and PictureProbe, once as our own picture and once as imported, and their
 * sample points are compared by mask and by collider. Two more tests go around the probe: one
 * rasterizes a drawing with very many shapes and bounds the number of regions, the other hands a
 * hand-made line bitmap straight to RegionParts.FromLines to pin down which gaps are closed.
 */
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Regions;

namespace Colvia.Game.Tests.Pictures;

/// <summary>
/// Its Pages are also used by ClipArtPageTests, which reads the columns by position, so a change in
/// their order or types has to be made there too.
/// </summary>
public sealed class LineRegionTests
{
    /// <summary>
    /// The butterfly row swaps the text "1000 1000" for another size; if that text changes here,
    /// the replacement finds nothing and the row silently keeps the wrong page size.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\">";

    /// <summary>A drawing, how many parts the child sees, and points (x, y, expected part or -1); parts are numbered by the first point that names them.</summary>
    public static TheoryData<string, string, int, float[]> Pages => new()
    {
        {
            "an outlines-only page: one part per enclosed region, lines painted under, tiny eyes join the face",
            Head + "<g fill=\"none\" stroke=\"#000\" stroke-width=\"12\"><circle cx=\"300\" cy=\"300\" r=\"200\"/><circle cx=\"240\" cy=\"260\" r=\"12\"/>"
                + "<rect x=\"550\" y=\"100\" width=\"350\" height=\"400\"/><line x1=\"550\" y1=\"300\" x2=\"900\" y2=\"300\"/><path d=\"M100 600 H900 V900 H100 Z\"/></g></svg>",
            4, [300, 400, 0, 240, 260, 0, 300, 101, 0, 700, 200, 1, 700, 400, 2, 500, 750, 3, 700, 301, 2, 30, 30, -1, 525, 300, -1]
        },
        {
            "colour shapes that abut with no line between are one part",
            Head + "<g id=\"color\"><rect x=\"100\" y=\"100\" width=\"400\" height=\"800\" fill=\"#f00\"/><rect x=\"500\" y=\"100\" width=\"400\" height=\"800\" fill=\"#00f\"/></g>"
                + "<g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"14\"><rect x=\"100\" y=\"100\" width=\"800\" height=\"800\"/></g></svg>",
            1, [300, 500, 0, 700, 500, 0, 50, 50, -1]
        },
        {
            "an editor's page: white fills with black strokes in nested transformed groups keep their shapes",
            Head + "<g transform=\"translate(50 50)\"><g transform=\"scale(0.9)\" style=\"stroke:#1a1a1a;stroke-width:10\">"
                + "<path d=\"M100 100 H500 V500 H100 Z\" fill=\"#ffffff\"/><ellipse cx=\"700\" cy=\"300\" rx=\"150\" ry=\"200\" fill=\"#fff\"/>"
                + "<circle cx=\"300\" cy=\"300\" r=\"100\" style=\"fill:#ffe\"/></g></g></svg>",
            3, [150, 150, 0, 320, 320, 1, 680, 320, 2, 40, 900, -1]
        },
        {
            "a circle whose outline has a gap of one line width is one part",
            Head + "<path d=\"M799.94 506 A300 300 0 1 1 799.94 494\" fill=\"none\" stroke=\"#000\" stroke-width=\"12\"/></svg>",
            1, [500, 500, 0, 500, 250, 0, 900, 500, -1, 50, 50, -1]
        },
        {
            "a circle whose outline has a gap of three line widths is one part",
            Head + "<path d=\"M799.46 518 A300 300 0 1 1 799.46 482\" fill=\"none\" stroke=\"#000\" stroke-width=\"12\"/></svg>",
            1, [500, 500, 0, 500, 250, 0, 900, 500, -1, 50, 50, -1]
        },
        {
            "an outline open to the page's edge is no part, and the page around it is none either",
            Head + "<g fill=\"none\" stroke=\"#000\" stroke-width=\"12\"><path d=\"M300 -20 V600 H700 V-20\"/><circle cx=\"500\" cy=\"800\" r=\"120\"/></g></svg>",
            1, [500, 800, 0, 500, 300, -1, 50, 50, -1, 900, 900, -1]
        },
        {
            "a coloured shape whose outline is open too wide is still a part, and the page around it is not",
            Head + "<g id=\"color\"><rect x=\"100\" y=\"100\" width=\"300\" height=\"500\" fill=\"#e33\"/><circle cx=\"700\" cy=\"300\" r=\"150\" fill=\"#3a3\"/></g>"
                + "<g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"12\"><path d=\"M300 600 H400 V100 H100 V600\"/><circle cx=\"700\" cy=\"300\" r=\"150\"/></g></svg>",
            2, [250, 350, 0, 700, 300, 1, 200, 700, -1, 50, 950, -1]
        },
        {
            "two coloured shapes meeting with no line between, in an outline open too wide, are one part",
            Head + "<g id=\"color\"><rect x=\"100\" y=\"100\" width=\"200\" height=\"500\" fill=\"#e33\"/><rect x=\"300\" y=\"100\" width=\"200\" height=\"500\" fill=\"#33e\"/>"
                + "<circle cx=\"750\" cy=\"300\" r=\"120\" fill=\"#3a3\"/></g>"
                + "<g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"12\"><path d=\"M300 600 H500 V100 H100 V600\"/><circle cx=\"750\" cy=\"300\" r=\"120\"/></g></svg>",
            2, [200, 350, 0, 400, 350, 0, 750, 300, 1, 200, 700, -1]
        },
        {
            "clip art: wings drawn larger than their lines, outlines with small gaps at the body, spots and a coloured stripe over a wing",
            Head.Replace("1000 1000", "800 600", StringComparison.Ordinal)
                + "<g id=\"color\"><ellipse cx=\"270\" cy=\"250\" rx=\"190\" ry=\"150\" fill=\"#f9a\"/><ellipse cx=\"530\" cy=\"250\" rx=\"190\" ry=\"150\" fill=\"#f9a\"/>"
                + "<ellipse cx=\"300\" cy=\"430\" rx=\"120\" ry=\"90\" fill=\"#9cf\"/><ellipse cx=\"500\" cy=\"430\" rx=\"120\" ry=\"90\" fill=\"#9cf\"/>"
                + "<rect x=\"380\" y=\"150\" width=\"40\" height=\"380\" rx=\"20\" fill=\"#864\"/><circle cx=\"250\" cy=\"240\" r=\"40\" fill=\"#fd4\"/><circle cx=\"550\" cy=\"240\" r=\"40\" fill=\"#fd4\"/></g>"
                + "<path d=\"M120 260 Q270 200 390 260\" fill=\"none\" stroke=\"#c36\" stroke-width=\"8\"/>"
                + "<g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"8\"><path d=\"M390 200 C300 60 100 90 90 240 C85 380 300 360 388 300\"/>"
                + "<path d=\"M410 200 C500 60 700 90 710 240 C715 380 500 360 412 300\"/><path d=\"M385 330 C280 320 170 380 190 450 C220 530 350 520 388 470\"/>"
                + "<path d=\"M415 330 C520 320 630 380 610 450 C580 530 450 520 412 470\"/><rect x=\"380\" y=\"150\" width=\"40\" height=\"380\" rx=\"20\"/>"
                + "<circle cx=\"250\" cy=\"240\" r=\"40\"/><circle cx=\"550\" cy=\"240\" r=\"40\"/></g></svg>",
            7, [150, 200, 0, 650, 200, 1, 250, 450, 2, 550, 450, 3, 400, 400, 4, 250, 260, 5, 550, 240, 6, 160, 252, 0, 50, 550, -1, 400, 50, -1]
        },
    };

    /// <summary>
    /// The rows expect the same parts for both origins, so a drawing whose division depends on
    /// being imported, such as a shape crossed by a line, does not belong in this table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void Parts_follow_the_lines_a_child_sees(string page, string svg, int parts, float[] points)
    {
        // Alike for our own pictures and for pages brought from outside.
        foreach (var imported in new[] { false, true })
        {
            using var source = SvgPictureSource.Parse(svg);
            // The only difference between the two passes; source and expectations are the same.
            var probe = new PictureProbe(source, imported);
            // Names the pass in the failure messages, since both passes run within one test case.
            var origin = page + (imported ? " (imported)" : "");

            // Checked before the points, because a missing or extra region would make the numbers
            // below misleading.
            Assert.True(parts == probe.Model.Regions.Length, origin + ": " + probe.Model.Regions.Length + " parts");
            // Made anew for each pass, as the two models may order their regions differently.
            var names = new Dictionary<int, int>();
            for (var i = 0; i < points.Length; i += 3)
            {
                var (x, y, expected) = (points[i], points[i + 1], (int)points[i + 2]);
                var mask = probe.MaskAt(x, y);
                // Numbers regions by first appearance; the count is taken before the entry is
                // added, so numbering starts at 0. In the outlines-only page, (300, 400) names the
                // face 0, the tiny eye at (240, 260) finds the same region and is 0 again, and
                // (700, 200) becomes 1. A point in no part gives -1 and uses up no number.
                var actual = mask < 0 ? -1 : names.TryGetValue(mask, out var n) ? n : names[mask] = names.Count;
                Assert.True(expected == actual, $"{origin}: ({x}, {y}) is part {actual}, not {expected}");
                // Compares the model's own indices, so what a tap picks must agree with what the
                // mask shows, also at points outside the parts, where both have to be -1.
                Assert.Equal(mask, probe.ColliderAt(x, y));
            }
        }
    }

    /// <summary>
    /// Covers a source with far more shapes than the page may have parts: the shape count must not
    /// carry straight over into regions.
    /// </summary>
    [Fact]
    public void A_drawing_of_more_shapes_than_a_child_can_paint_is_cut_along_its_lines()
    {
        // 400 small white tiles with strokes, inside one outlined board.
        var tiles = string.Concat(Enumerable.Range(0, 400).Select(i => $"<rect x=\"{100 + (i % 20 * 40)}\" y=\"{100 + (i / 20 * 40)}\" width=\"40\" height=\"40\" fill=\"#fff\" stroke=\"#000\" stroke-width=\"2\"/>"));
        // The tiles form 20 columns and 20 rows with no space between them, from 100 to 900 both
        // ways; tile 21, for example, starts at (140, 140).
        using var source = SvgPictureSource.Parse(Head + tiles + "</svg>");

        var model = PictureRasterizer.Rasterize(source);

        // Makes sure that parsing kept all the tiles as separate shapes; if it had merged them,
        // the limit below would prove nothing.
        Assert.Equal(400, source.Regions.Count);
        // The lower bound matters as well: a page with no regions would be under the limit but
        // could not be painted.
        Assert.InRange(model.Regions.Length, 1, 120);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(12, 2)]
    [InlineData(40, 0)]
    public void A_gap_in_the_lines_of_up_to_three_line_widths_closes_and_a_wider_one_lets_the_region_out(int gap, int regions)
    {
        // A 4-pixel square outline on a 400-pixel page, split in two by a line; both lines have the gap.
        const int size = 400;
        // True marks a line pixel; rows follow one another, so pixel (x, y) is at y * size + x.
        var lines = new bool[size * size];
        // Fills a rectangle whose right and lower bounds are exclusive, so Line(50, 50, 350, 54)
        // is 300 wide and 4 high.
        void Line(int x0, int y0, int x1, int y1)
        {
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    lines[(y * size) + x] = true;
                }
            }
        }

        Line(50, 50, 350, 54);
        Line(50, 346, 350, 350);
        Line(50, 50, 54, 350);
        Line(346, 50, 350, 350);
        // The dividing line. It leaves two equal halves, each 144 pixels wide (54 to 198 and 202
        // to 346) and 292 high.
        Line(198, 50, 202, 350);
        // Clears whole rows from 200 down, which cuts the left side, the divider and the right
        // side at the same height while top and bottom stay whole. Each half is thus open to the
        // page outside as well as to the other half. With a gap of 0 nothing is cleared.
        for (var y = 200; y < 200 + gap; y++)
        {
            for (var x = 0; x < size; x++)
            {
                lines[(y * size) + x] = false;
            }
        }

        var parts = RegionParts.FromLines(lines, size, size, SkiaSharp.SKRect.Create(0, 0, size, size), 5, 0.025f);

        // Zero, not one, for the wide gap: the halves do not merge into a single part but join the
        // page around the square, which is no part.
        Assert.Equal(regions, parts.Length);
    }
}
