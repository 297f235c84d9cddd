/*
 * Checks how colour clip art brought in from outside is divided into paintable parts. Each row of
 * Pages holds an SVG drawing with its expected part count and sample points; the drawing is
 * parsed, rasterized through a PictureProbe as imported, and judged by Misparted. One test also
 * checks that the outline survives at given points, and another runs these pages together with
 * those of LineRegionTests through CleanPage. A last case rasterizes a drawing as one of our own,
 * where the rule for crossing lines differs.
 */
using Colvia.Authoring.Pictures;
using Xunit.Abstractions;

namespace Colvia.Game.Tests.Pictures;

public sealed class ClipArtPageTests(ITestOutputHelper output)
{
    /// <summary>
    /// The drawing space is 1000 by 1000 units, and the sample points in the rows are given in the
    /// same units.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\">";
    /// <summary>
    /// Leaves its group open, so each drawing that uses it has to close the group after its line
    /// shapes.
    /// </summary>
    private const string Ink = "<g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"12\">";
    /// <summary>
    /// A square from 150 to 850 with a line through its middle at y = 500. Two tests share it:
    /// imported it must give two parts, as our own picture one.
    /// </summary>
    private const string Crossed = Head + "<g id=\"color\"><rect x=\"150\" y=\"150\" width=\"700\" height=\"700\" fill=\"#fc6\"/></g>"
        + Ink + "<rect x=\"150\" y=\"150\" width=\"700\" height=\"700\"/><path d=\"M150 500 H850\"/></g></svg>";

    /// <summary>
    /// Colour clip art as other programs save it, brought in from outside: the page, how many parts the child sees, points
    /// (x, y, expected part or -1; parts numbered by the first point that names them) and points where the outline keeps its line.
    /// </summary>
    public static TheoryData<string, string, int, float[], float[]> Pages => new()
    {
        {
            "a line across a coloured shape cuts it in two",
            Crossed, 2, [500, 300, 0, 500, 700, 1, 500, 505, 1, 50, 50, -1], [500, 500]
        },
        {
            "white shapes with strokes, one crossed by two lines drawn over it",
            Head + "<g style=\"fill:#fff;stroke:#111;stroke-width:10\"><rect x=\"100\" y=\"100\" width=\"500\" height=\"800\"/><circle cx=\"780\" cy=\"500\" r=\"150\"/></g>"
                + "<path d=\"M100 350 H600 M100 650 H600\" stroke=\"#111\" stroke-width=\"10\" fill=\"none\"/></svg>",
            4, [350, 200, 0, 350, 500, 1, 350, 800, 2, 780, 500, 3, 50, 50, -1], [350, 350]
        },
        {
            "a dress seen above and below the belt drawn over it is two areas",
            Head + "<g stroke=\"#222\" stroke-width=\"10\"><rect x=\"300\" y=\"150\" width=\"400\" height=\"750\" fill=\"#c6f\"/>"
                + "<rect x=\"280\" y=\"480\" width=\"440\" height=\"80\" fill=\"#fd4\"/></g></svg>",
            3, [500, 300, 0, 500, 520, 1, 500, 750, 2, 200, 500, -1], []
        },
        {
            "a coloured ring drawn over a shape parts off the area it encloses and stays its line",
            Head + "<g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"380\" fill=\"#9cf\"/></g>" + Ink + "<circle cx=\"500\" cy=\"500\" r=\"380\"/></g>"
                + "<circle cx=\"500\" cy=\"500\" r=\"170\" fill=\"none\" stroke=\"#e33\" stroke-width=\"16\"/></svg>",
            2, [500, 500, 0, 500, 200, 1, 250, 500, 1, 50, 50, -1], [670, 500]
        },
        {
            "a coloured disc ringed in colour on a coloured body is a part of its own",
            Head + "<rect x=\"100\" y=\"200\" width=\"800\" height=\"600\" fill=\"#39c\" stroke=\"#222\" stroke-width=\"12\"/>"
                + "<circle cx=\"500\" cy=\"500\" r=\"160\" fill=\"#fd4\" stroke=\"#e60\" stroke-width=\"14\"/></svg>",
            2, [200, 300, 0, 800, 700, 0, 500, 500, 1, 50, 50, -1], [660, 500]
        },
        {
            "a coloured stripe right across a shape encloses nothing by itself: it is painted with the shape",
            Head + "<g id=\"color\"><rect x=\"200\" y=\"200\" width=\"600\" height=\"600\" fill=\"#6c6\"/></g>" + Ink + "<rect x=\"200\" y=\"200\" width=\"600\" height=\"600\"/></g>"
                + "<path d=\"M200 500 H800\" stroke=\"#36f\" stroke-width=\"16\" fill=\"none\"/></svg>",
            1, [500, 300, 0, 500, 700, 0, 500, 500, 0, 50, 50, -1], []
        },
        {
            "shapes meeting with no line between are one part",
            Head + "<g id=\"color\"><rect x=\"100\" y=\"100\" width=\"400\" height=\"800\" fill=\"#f00\"/><rect x=\"500\" y=\"100\" width=\"400\" height=\"800\" fill=\"#00f\"/></g>"
                + Ink + "<rect x=\"100\" y=\"100\" width=\"800\" height=\"800\"/></g></svg>",
            1, [300, 500, 0, 700, 500, 0, 50, 50, -1], []
        },
        {
            "a coloured circle whose outline has a gap of two line widths",
            Head + "<g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"#fb3\"/></g>"
                + "<path d=\"M799.7 512 A300 300 0 1 1 799.7 488\" fill=\"none\" stroke=\"#222\" stroke-width=\"12\"/></svg>",
            1, [500, 500, 0, 250, 500, 0, 50, 50, -1], [200, 500]
        },
        {
            "a ball with a white shine and a dark dot keeps both in its outline, and a coloured smile is painted with it",
            Head + "<g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"#e33\"/></g>" + Ink + "<circle cx=\"500\" cy=\"500\" r=\"300\"/></g>"
                + "<ellipse cx=\"400\" cy=\"380\" rx=\"30\" ry=\"12\" fill=\"#fff\"/><circle cx=\"600\" cy=\"600\" r=\"20\" fill=\"#222\"/>"
                + "<path d=\"M380 650 Q500 720 620 650\" fill=\"none\" stroke=\"#fd4\" stroke-width=\"14\"/></svg>",
            1, [500, 500, 0, 400, 380, 0, 50, 50, -1], [400, 380, 600, 600]
        },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Clip_art_from_outside_is_parted_as_a_child_sees_it(string page, string svg, int parts, float[] points, float[] kept)
    {
        using var source = SvgPictureSource.Parse(svg);
        var probe = new PictureProbe(source, imported: true);

        // Null means the page is parted as expected; otherwise the assertion shows the message
        // Misparted returned.
        Assert.Null(Misparted(page, probe, parts, points));
        // Kept points come in pairs of x and y, unlike the triples in points; a row with an empty
        // array checks no line.
        for (var i = 0; i < kept.Length; i += 2)
        {
            Assert.True(probe.OutlineAt(kept[i], kept[i + 1]) > 200, $"{page}: the line at ({kept[i]}, {kept[i + 1]}) is lost");
        }
    }

    /// <summary>
    /// The counterpart of the first row in Pages: the same drawing, without the import treatment,
    /// stays one region although a line runs across it.
    /// </summary>
    [Fact]
    public void Our_own_pictures_keep_a_shape_drawn_crossed_by_a_line_whole()
    {
        using var source = SvgPictureSource.Parse(Crossed);

        Assert.Single(PictureRasterizer.Rasterize(source).Regions);
    }

    /// <summary>
    /// Adds the CleanPage checks to the part checks, and gathers the failures of all pages instead
    /// of stopping at the first, so one run shows the whole picture.
    /// </summary>
    [Fact]
    public void Every_clip_art_and_line_page_from_outside_comes_out_clean()
    {
        // Clean: the parts a child sees, and nothing a child would trip over between them.
        var pages = Pages.Select(row => ((string)row[0], (string)row[1], (int)row[2], (float[])row[3]))
            .Concat(LineRegionTests.Pages.Select(row => ((string)row[0], (string)row[1], (int)row[2], (float[])row[3])))
            .ToList();
        var unclean = new List<string>();
        foreach (var (page, svg, parts, points) in pages)
        {
            // Declared inside the loop, so each page's source is disposed before the next one is
            // parsed.
            using var source = SvgPictureSource.Parse(svg);
            var probe = new PictureProbe(source, imported: true);
            // Takes the SVG text as well as the probe, because it draws the original again to find
            // colour that ended up in no part.
            var faults = CleanPage.Faults(svg, probe);
            if (Misparted(page, probe, parts, points) is { } wrong)
            {
                // Put first, since a wrong division into parts often explains the other faults.
                faults.Insert(0, wrong);
            }

            if (faults.Count > 0)
            {
                unclean.Add(page + ": " + string.Join("; ", faults));
            }
        }

        // Written before the assertion so that the share of clean pages is reported even when the
        // test fails; 17 of 18 would read 94%.
        output.WriteLine($"{pages.Count - unclean.Count} of {pages.Count} pages clean ({100f * (pages.Count - unclean.Count) / pages.Count:0}%).");
        Assert.True(unclean.Count == 0, string.Join(Environment.NewLine, unclean));
    }

    // Whether the page has the parts a child sees: how many, and which holds each point (numbered by the first point naming
    // it), by mask and by collider alike; null when it has.
    private static string? Misparted(string page, PictureProbe probe, int parts, float[] points)
    {
        // The count comes first: sample points alone would not reveal an extra part that none of
        // them touches.
        if (probe.Model.Regions.Length != parts)
        {
            return $"{page}: {probe.Model.Regions.Length} parts, not {parts}";
        }

        // Maps a region's index in the model to the number the rows use, given in order of first
        // appearance.
        var names = new Dictionary<int, int>();
        // Three values a point, so a row whose length is not a multiple of three would run past
        // the array's end.
        for (var i = 0; i < points.Length; i += 3)
        {
            var (x, y, expected) = (points[i], points[i + 1], (int)points[i + 2]);
            var mask = probe.MaskAt(x, y);
            // The count is read before the new entry is stored, so the first region met becomes 0
            // and the next 1. If the points hit regions 3, 3 and 0, they are numbered 0, 0 and 1,
            // and the rows need not know the model's order. A point outside the parts stays -1 and
            // takes no number.
            var actual = mask < 0 ? -1 : names.TryGetValue(mask, out var n) ? n : names[mask] = names.Count;
            // Mask and collider are compared by the model's own index, not by the given number, so
            // a tap must reach the very region whose pixels lie there, and reach none where the
            // mask has none.
            if (expected != actual || mask != probe.ColliderAt(x, y))
            {
                return $"{page}: ({x}, {y}) is part {actual} (collider {probe.ColliderAt(x, y)}, mask {mask}), not {expected}";
            }
        }

        return null;
    }
}
