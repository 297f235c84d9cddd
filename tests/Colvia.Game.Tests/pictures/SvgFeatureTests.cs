/*
 * Tests which parts and which outline an SVG drawing gives, feature by feature. Drawings are
 * parsed by SvgPictureSource and rasterised inside PictureProbe, which answers questions about
 * points in the drawing's own units. One theory checks masks and colliders over a table of
 * drawings. The facts after it look at the outline layer, at overlapping shapes, and at features
 * that cannot become parts and are logged instead.
 */
using Colvia.Authoring.Pictures;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

public sealed class SvgFeatureTests : WorldTest
{
    /// <summary>
    /// Opens a 1000-unit drawing and leaves it open. What follows must close it: Lines ends with
    /// the closing svg tag and so must come last, and drawings without Lines add the tag
    /// themselves. The xlink namespace is declared for the rows that use xlink:href.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 1000 1000\">";

    // Line groups outline every part, as a colouring page does, so the drawing's own parts are kept.
    private static string Lines(string outlines, float width = 6) =>
        "<g id=\"line\" fill=\"none\" stroke=\"#222\" stroke-width=\"" + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\">" + outlines + "</g></svg>";

    /// <summary>A drawing, how many parts it gives, and points (x, y, expected part or -1) in its own units.</summary>
    public static TheoryData<string, string, int, float[]> Drawings => new()
    {
        {
            "nested groups with transforms",
            Head + "<g id=\"color\"><g transform=\"translate(100,100)\"><g transform=\"scale(2)\"><rect width=\"50\" height=\"50\" fill=\"red\"/></g></g>"
                + "<g><g transform=\"rotate(45 500 500)\"><rect x=\"400\" y=\"400\" width=\"200\" height=\"200\" fill=\"blue\"/></g></g></g>"
                + Lines("<rect x=\"100\" y=\"100\" width=\"100\" height=\"100\"/><rect x=\"400\" y=\"400\" width=\"200\" height=\"200\" transform=\"rotate(45 500 500)\"/>"),
            2, [150, 150, 0, 250, 150, -1, 500, 500, 1, 500, 370, 1, 410, 410, -1]
        },
        {
            "a fill=none ring is the area of its stroke",
            Head + "<g id=\"color\"><circle cx=\"500\" cy=\"500\" r=\"300\" fill=\"none\" stroke=\"#f00\" stroke-width=\"100\"/></g>" + Lines("<circle cx=\"500\" cy=\"500\" r=\"250\"/><circle cx=\"500\" cy=\"500\" r=\"350\"/>"),
            1, [500, 500, -1, 800, 500, 0, 500, 210, 0, 500, 140, -1]
        },
        {
            "light fills with dark strokes and no groups: fills are parts, strokes are lines",
            Head + "<rect x=\"100\" y=\"100\" width=\"300\" height=\"300\" fill=\"#fff\" stroke=\"#000\" stroke-width=\"10\"/>"
                + "<circle cx=\"700\" cy=\"700\" r=\"150\" fill=\"yellow\" stroke=\"black\" stroke-width=\"10\"/><circle cx=\"700\" cy=\"700\" r=\"20\" fill=\"#000\"/></svg>",
            2, [250, 250, 0, 700, 620, 1, 500, 500, -1]
        },
        {
            "a stroked <line> in the colour group",
            Head + "<g id=\"color\"><line x1=\"100\" y1=\"500\" x2=\"900\" y2=\"500\" stroke=\"green\" stroke-width=\"80\"/></g>" + Lines("<rect x=\"100\" y=\"460\" width=\"800\" height=\"80\"/>"),
            1, [500, 500, 0, 500, 530, 0, 500, 560, -1, 950, 500, -1]
        },
        {
            "style attributes, a style sheet, inherited fill and display:none",
            Head + "<style>.skin { fill: #fc9 } .gone { display: none }</style>"
                + "<g id=\"color\" style=\"fill:#00f\"><rect x=\"100\" y=\"100\" width=\"200\" height=\"200\"/><circle cx=\"700\" cy=\"200\" r=\"100\" style=\"fill:none;stroke:#f00;stroke-width:40\"/></g>"
                + "<path class=\"skin\" d=\"M100 600 H400 V900 H100 Z\"/><rect class=\"gone\" x=\"600\" y=\"600\" width=\"300\" height=\"300\" fill=\"#f0f\"/>"
                + Lines("<rect x=\"100\" y=\"100\" width=\"200\" height=\"200\"/><circle cx=\"700\" cy=\"200\" r=\"80\"/><circle cx=\"700\" cy=\"200\" r=\"120\"/><rect x=\"100\" y=\"600\" width=\"300\" height=\"300\"/>"),
            3, [200, 200, 0, 700, 200, -1, 800, 200, 1, 250, 750, 2, 750, 750, -1]
        },
        {
            "a 72-unit view box",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 72 72\" width=\"300\" height=\"300\"><g id=\"color\"><rect x=\"2\" y=\"2\" width=\"34\" height=\"68\" fill=\"#f80\"/>"
                + "<rect x=\"36\" y=\"2\" width=\"34\" height=\"68\" fill=\"#08f\"/><circle cx=\"20\" cy=\"20\" r=\"10\" fill=\"#ff0\"/></g>"
                + Lines("<rect x=\"2\" y=\"2\" width=\"34\" height=\"68\"/><rect x=\"36\" y=\"2\" width=\"34\" height=\"68\"/><circle cx=\"20\" cy=\"20\" r=\"10\"/>", 0.4f),
            3, [35.5f, 50, 0, 36.5f, 50, 1, .. AroundCircle(20, 20, 9.88f, 2), .. AroundCircle(20, 20, 10.12f, 0)]
        },
        {
            "use, fill-rule, opacity",
            Head + "<defs><circle id=\"dot\" r=\"80\" fill=\"orange\"/></defs><g id=\"color\"><use href=\"#dot\" x=\"200\" y=\"200\"/><use xlink:href=\"#dot\" x=\"800\" y=\"200\"/>"
                + "<g fill-rule=\"evenodd\"><path d=\"M100 400 H900 V900 H100 Z M300 500 H700 V800 H300 Z\" fill=\"#0c0\"/></g><rect x=\"400\" y=\"100\" width=\"200\" height=\"200\" opacity=\"0\"/></g>"
                + Lines("<circle cx=\"200\" cy=\"200\" r=\"80\"/><circle cx=\"800\" cy=\"200\" r=\"80\"/><path d=\"M100 400 H900 V900 H100 Z M300 500 H700 V800 H300 Z\"/>"),
            3, [200, 200, 0, 800, 200, 1, 500, 200, -1, 200, 450, 2, 500, 650, -1]
        },
        {
            "a view box that does not start at zero",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"100 100 200 200\"><g id=\"color\"><rect x=\"150\" y=\"150\" width=\"100\" height=\"100\" fill=\"#f00\"/></g>"
                + "<g id=\"line\" fill=\"none\" stroke=\"#000\" stroke-width=\"4\"><rect x=\"150\" y=\"150\" width=\"100\" height=\"100\"/></g></svg>",
            1, [200, 200, 0, 120, 120, -1, 245, 245, 0]
        },
    };

    // Points all around a circle: the collider must follow the edge between them, not only at a few corners.
    private static float[] AroundCircle(float cx, float cy, float r, int part) =>
        Enumerable.Range(0, 48).SelectMany(i => new[] { cx + (r * MathF.Cos(i * MathF.PI / 24)), cy + (r * MathF.Sin(i * MathF.PI / 24)), part }).ToArray();

    /// <summary>
    /// Points come in threes: x, y and the expected part, with -1 for none. Parts are numbered in
    /// drawing order, and where they overlap the later one wins. In the nested-groups row, a
    /// 50-unit box scaled by 2 and moved by 100 covers 100 to 200, so (150, 150) is part 0 and
    /// (250, 150) is -1. The square turned by 45 degrees reaches about 141 units straight up from
    /// its centre but only 100 along the diagonal, so (500, 370) is inside and (410, 410), about
    /// 127 away, is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drawings))]
    public void Each_svg_feature_gives_the_parts_a_child_sees_and_taps_pick_them_in_the_drawings_own_scale(string feature, string svg, int parts, float[] points)
    {
        using var source = SvgPictureSource.Parse(svg);
        var probe = new PictureProbe(source);

        // Counts the parts the parser found, before any pixels are involved. The feature name is
        // in each message because all rows share this one test.
        Assert.True(parts == source.Regions.Count, feature + ": " + source.Regions.Count + " parts");
        // Steps by whole triples, so a points array whose length is not a multiple of 3 would run
        // past its end. In the 72-unit row the circle of radius 10 is probed at 9.88 and 10.12:
        // just inside must give part 2, and just outside must give part 0, the box beneath it.
        for (var i = 0; i < points.Length; i += 3)
        {
            var (x, y, expected) = (points[i], points[i + 1], (int)points[i + 2]);
            // The mask and the collider are checked separately because they are different data,
            // pixels and contour paths. A picture could look right and still answer taps wrongly,
            // or the reverse.
            Assert.True(expected == probe.MaskAt(x, y), $"{feature}: mask at ({x}, {y}) is part {probe.MaskAt(x, y)}, not {expected}");
            Assert.True(expected == probe.ColliderAt(x, y), $"{feature}: tap at ({x}, {y}) picks part {probe.ColliderAt(x, y)}, not {expected}");
        }
    }

    [Fact]
    public void Strokes_of_filled_shapes_stay_in_the_outline_aligned_with_the_parts()
    {
        // The view box starts at 100, so an outline placed without subtracting that start would be
        // shifted against the parts. The stroke is 6 wide and centred on the edge at x = 150, so
        // it covers 147 to 153.
        using var offset = SvgPictureSource.Parse("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"100 100 200 200\"><rect x=\"150\" y=\"150\" width=\"100\" height=\"100\" fill=\"#fff\" stroke=\"#000\" stroke-width=\"6\"/></svg>");
        var probe = new PictureProbe(offset);

        Assert.Single(offset.Regions);
        // Middle of the left stroke. Over 200 and not exactly 255, which leaves room for soft
        // edges.
        Assert.True(probe.OutlineAt(150, 200) > 200);
        // Middle of the box: its white fill belongs to the part and must leave no coverage in the
        // outline.
        Assert.Equal(0, probe.OutlineAt(200, 200));
        // Left of the box but still inside the view box, where nothing is drawn.
        Assert.Equal(0, probe.OutlineAt(120, 200));
    }

    [Fact]
    public void A_later_shape_hides_the_lines_of_an_earlier_one_under_it_as_the_drawing_does()
    {
        // The squares cover 100 to 500 and 300 to 700, so they overlap from 300 to 500. The second
        // is drawn later, and its fill must cover the first one's lines there.
        using var source = SvgPictureSource.Parse(Head + "<rect x=\"100\" y=\"100\" width=\"400\" height=\"400\" fill=\"#fff\" stroke=\"#000\" stroke-width=\"10\"/>"
            + "<rect x=\"300\" y=\"300\" width=\"400\" height=\"400\" fill=\"#fff\" stroke=\"#000\" stroke-width=\"10\"/></svg>");
        var probe = new PictureProbe(source);

        Assert.Equal(2, probe.Model.Regions.Length);
        // The first square's right edge, at a height where the second square lies over it, so the
        // line is gone.
        Assert.Equal(0, probe.OutlineAt(500, 400));
        // The same edge higher up, above the second square, where it still shows.
        Assert.True(probe.OutlineAt(500, 200) > 200);
        // The second square's own left edge stays visible although it runs across the first
        // square.
        Assert.True(probe.OutlineAt(300, 400) > 200);
        // Inside both squares, so the later one holds the point; (200, 200) below lies in the
        // first alone.
        Assert.Equal(1, probe.MaskAt(450, 450));
        Assert.Equal(0, probe.MaskAt(200, 200));
    }

    [Fact]
    public void Features_that_cannot_be_parts_are_drawn_as_outline_and_logged_once_per_file()
    {
        // Three things in the colour group: a plain box, a box with a clip path, and a text. Only
        // the plain box can become a part.
        var svg = Head + "<defs><clipPath id=\"c\"><rect width=\"500\" height=\"500\"/></clipPath></defs>"
            + "<g id=\"color\"><rect x=\"100\" y=\"100\" width=\"300\" height=\"300\" fill=\"#f00\"/><rect x=\"500\" y=\"500\" width=\"300\" height=\"300\" fill=\"#0f0\" clip-path=\"url(#c)\"/>"
            + "<text x=\"600\" y=\"200\">Hi</text></g>" + Lines("<rect x=\"100\" y=\"100\" width=\"300\" height=\"300\"/>");

        // Parsed twice under the same name, so the single warning asserted below covers both
        // calls.
        using var first = SvgPictureSource.Parse(svg, "odd.svg");
        using var second = SvgPictureSource.Parse(svg, "odd.svg");

        Assert.Single(first.Regions);
        // One entry per kind of feature, in this order; the warning joins the same names with a
        // comma.
        Assert.Equal(["clip paths", "text"], first.Unsupported);
        Assert.Single(Warnings, w => w.Contains("odd.svg", StringComparison.Ordinal) && w.Contains("clip paths, text", StringComparison.Ordinal));
        // The clip reference must survive in the outline drawing, since the clipped box is now
        // drawn there instead of being a part.
        Assert.Contains("clip-path", first.OutlineSvg, StringComparison.Ordinal);
    }
}
