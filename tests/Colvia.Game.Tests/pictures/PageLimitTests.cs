using System.Globalization;
using System.Text;
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Svg;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

/// <summary>A page too big to build is refused, naming the limit, before any tree of it is made.</summary>
public sealed class PageLimitTests : WorldTest
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 1000 1000\">";

    public static TheoryData<string, string, string> TooBig => new()
    {
        { "too many shapes", Open + Repeat(SvgLimits.MaxShapes, i => $"<rect x=\"{i % 1000}\" y=\"1\" width=\"1\" height=\"1\"/>") + "</svg>", $"{SvgLimits.MaxShapes} shapes" },
        { "too many path points", Open + "<path d=\"M0 0" + Repeat(SvgLimits.MaxPoints, i => $" L{i % 1000} {i % 7}") + "Z\"/></svg>", $"{SvgLimits.MaxPoints} path points" },
        { "too many polygon points", Open + "<polygon points=\"" + Repeat(SvgLimits.MaxPoints + 1, i => $"{i % 1000},{i % 7} ") + "\"/></svg>", $"{SvgLimits.MaxPoints} path points" },
        {
            // Seven levels of ten uses each: a few hundred bytes that would expand to ten million shapes.
            "uses of uses",
            Open + "<defs><g id=\"u0\"><rect width=\"1\" height=\"1\"/></g>"
                + string.Concat(Enumerable.Range(1, 7).Select(level => $"<g id=\"u{level}\">" + Repeat(10, _ => $"<use href=\"#u{level - 1}\"/>") + "</g>"))
                + "</defs><use href=\"#u7\"/></svg>",
            $"{SvgLimits.MaxShapes} shapes"
        },
    };

    [Theory]
    [MemberData(nameof(TooBig))]
    public void A_page_past_a_limit_is_refused_with_a_message_naming_the_limit(string page, string svg, string limit)
    {
        var path = Path.Combine(Temp.Path, "big.svg");
        File.WriteAllText(path, svg);
        var file = new PictureFile(MyPictures.Category, "big", path, Imported: true);

        var refused = Assert.Throws<FormatException>(() => new PictureLibrary(PictureLibrary.CacheFolderIn(Temp.Path)).LoadModel(file));

        Assert.True(refused.Message.Contains(path, StringComparison.Ordinal) && refused.Message.Contains(limit, StringComparison.Ordinal), page + ": " + refused.Message);
        Assert.Null(MyPictures.Import(path, World.Application.PersistentDataPath, new PictureLibrary(PictureLibrary.CacheFolderIn(Temp.Path))));
        Assert.Single(Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains(limit, StringComparison.Ordinal));
    }

    [Fact]
    public void Our_own_pictures_are_far_inside_the_limits()
    {
        foreach (var file in PictureFile.FindAll(Path.Combine(AppContext.BaseDirectory, "content")))
        {
            var count = SvgLimits.Count(File.ReadAllText(file.Path));
            Assert.True(count.Shapes * 10 < SvgLimits.MaxShapes && count.Points * 10 < SvgLimits.MaxPoints, $"{file.Name}: {count.Shapes} shapes, {count.Points} points");
        }
    }

    [Fact]
    public void A_page_of_many_parts_between_its_lines_draws_its_outline_in_a_few_passes_and_keeps_every_line()
    {
        // A mosaic as editors write it: each white tile, then its frame, a thousand times.
        var tiles = Repeat(1000, i => $"<rect x=\"{(i % 30 * 33) + 5}\" y=\"{(i / 30 * 33) + 5}\" width=\"30\" height=\"30\" fill=\"#fff\"/>"
            + $"<rect x=\"{(i % 30 * 33) + 5}\" y=\"{(i / 30 * 33) + 5}\" width=\"30\" height=\"30\" fill=\"none\" stroke=\"#000\" stroke-width=\"3\"/>");
        using var source = SvgPictureSource.Parse(Open + tiles + "</svg>");

        // Each pass is the whole outline once more; one a tile made it 1000 times the drawing's text, and seconds to draw.
        Assert.InRange(source.OutlineSteps.Sum(s => (long)s.Svg.Length), 1, 50L * source.OutlineSvg.Length);
        using var page = PictureRasterizer.RenderPage(source, 1000, SkiaSharp.SKColors.Blue);
        for (var i = 0; i < 1000; i += 37)
        {
            // Across the left edge of each frame, at 92% of the page around its middle. The last rows of tiles lie
            // below the view box, off the page: reading there would read past the bitmap's pixels.
            var (x, y) = (500 + (int)((((i % 30 * 33) + 5) - 500) * 0.92f), 500 + (int)((((i / 30 * 33) + 20) - 500) * 0.92f));
            if (y + 2 >= page.Height)
            {
                continue;
            }

            Assert.True(Enumerable.Range(x - 2, 5).Min(px => page.GetPixel(px, y).Red) < 100, $"the frame of tile {i} shows at {x}, {y}");
        }
    }

    public static TheoryData<string, int> PathData => new()
    {
        { "M10 20 L30 40", 4 },
        { "M1-2.5.5", 3 },
        { "m1e-5,2E+3 3e2-4", 4 },
        { "A10 10 0 0 1 20 20", 7 },
        { "M.5.5l+1-1z", 4 },
        { "", 0 },
    };

    [Theory]
    [MemberData(nameof(PathData))]
    public void Numbers_are_counted_as_path_data_writes_them(string data, int numbers) =>
        Assert.Equal(numbers, SvgLimits.CountNumbers(data));

    private static string Repeat(int times, Func<int, string> piece)
    {
        var text = new StringBuilder();
        for (var i = 0; i < times; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{piece(i)}");
        }

        return text.ToString();
    }
}
