/*
 * Times the refusal of an SVG page with too many shapes against full builds of two pages sized
 * just under the shape and point limits. Setup generates the three pages as text and writes them
 * to a temp folder; each benchmark then passes one through the same build helper, so reading the
 * file and creating a world count in each measurement.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Svg;
using Colvia.Engine;

namespace Colvia.Bench;

/// <summary>
/// What a page past the shape limit costs to refuse (a 16 MB page of 200,000 paths), against building a page
/// just inside the limits: the most a page that is built can cost.
/// </summary>
[MemoryDiagnoser]
public class PageLimitBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "colvia-bench-limits");
    private PictureFile _overLimit = null!;
    private PictureFile _nearShapeLimit = null!;
    private PictureFile _nearPointLimit = null!;

    [GlobalSetup]
    public void Make()
    {
        Directory.CreateDirectory(_folder);
        _overLimit = Write("over-limit", Squares(200_000));
        _nearShapeLimit = Write("near-shape-limit", Squares(SvgLimits.MaxShapes - 10));
        _nearPointLimit = Write("near-point-limit", Spiral(SvgLimits.MaxPoints - 10));
    }

    [Benchmark(Baseline = true)]
    public string RefuseOverLimit()
    {
        try
        {
            Build(_overLimit);
        }
        catch (FormatException e)
        {
            return e.Message;
        }

        // Fails the benchmark if the page gets built, so the baseline can't silently time a build
        // in place of a refusal.
        throw new InvalidOperationException("The page was built.");
    }

    [Benchmark]
    public int BuildNearShapeLimit() => Build(_nearShapeLimit);

    [Benchmark]
    public int BuildNearPointLimit() => Build(_nearPointLimit);

    // A page of lines only where the shapes are too small to be parts gives nothing to paint: that answer is a build too.
    private int Build(PictureFile file)
    {
        var data = Path.Combine(_folder, "data");
        using var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = new MemoryLogSink() });
        try
        {
            // The filter below leaves out the over-limit page, so its FormatException reaches
            // RefuseOverLimit, which needs it.
            return PictureLibrary.Build(file, File.ReadAllBytes(file.Path)).Regions.Length;
        }
        catch (FormatException) when (file != _overLimit)
        {
            return 0;
        }
    }

    private PictureFile Write(string name, string svg)
    {
        var path = Path.Combine(_folder, name + ".svg");
        File.WriteAllText(path, svg);
        return new PictureFile(MyPictures.Category, name, path, Imported: true);
    }

    private static string Squares(int count)
    {
        var svg = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1500 1500\">");
        for (var i = 0; i < count; i++)
        {
            // Squares 9 units wide sit 10 apart, 141 to a row and 141 rows, from 20 to 1429.
            // Number 141 starts the second row at (20, 30); number 19,881 lands on the first
            // again, so larger counts stack up.
            svg.Append(CultureInfo.InvariantCulture, $"<path d=\"M{(i % 141 * 10) + 20} {(i / 141 % 141 * 10) + 20} l9 0 l0 9 l-9 0 z\" fill=\"#fff\" stroke=\"#000\"/>");
        }

        return svg.Append("</svg>").ToString();
    }

    private static string Spiral(int points)
    {
        var svg = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1500 1500\"><path fill=\"none\" stroke=\"#000\" stroke-width=\"2\" d=\"M750 750");
        for (var i = 0; i < points; i++)
        {
            var (angle, radius) = (i * 0.01, 50 + (i * 0.0025));
            // The invariant culture keeps the decimal point; a decimal comma would read as a
            // separator in path data. A turn takes about 628 points and widens the radius by about
            // 1.6, less than the stroke's width of 2, so neighbouring turns overlap.
            svg.Append(CultureInfo.InvariantCulture, $" L{750 + (radius * Math.Cos(angle)):F1} {750 + (radius * Math.Sin(angle)):F1}");
        }

        return svg.Append("\"/></svg>").ToString();
    }
}
