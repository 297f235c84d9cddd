using BenchmarkDotNet.Attributes;
using Colvia.Authoring.Pictures;

namespace Colvia.Bench;

/// <summary>
/// Building one page into a picture (read the SVG, draw its outline, find its parts): one of our own pictures, an
/// editor's page of white shapes with strokes, and colour clip art whose shapes do not follow its lines, cut along them
/// (both built as pages brought from outside).
/// </summary>
public class PageBuildBenchmarks
{
    private string _own = "";

    [GlobalSetup]
    public void Read() => _own = File.ReadAllText(PictureFile.FindAll(SaveBenchmarks.ContentRoot()).First(f => f.Name == "friendly-dog").Path);

    [Benchmark(Baseline = true)]
    public int OwnPicture() => Build(_own, imported: false);

    [Benchmark]
    public int EditorPage() => Build(ClipArt.Editor, imported: true);

    [Benchmark]
    public int ClipArtCut() => Build(ClipArt.Butterfly, imported: true);

    private static int Build(string svg, bool imported)
    {
        using var source = SvgPictureSource.Parse(svg);
        return PictureRasterizer.Rasterize(source, imported: imported).Regions.Length;
    }
}

/// <summary>Pages made as other drawing programs save them.</summary>
internal static class ClipArt
{
    public const string Editor = """
        <svg xmlns="http://www.w3.org/2000/svg" width="297mm" height="210mm" viewBox="0 0 297 210">
          <g transform="translate(10,8)"><g style="fill:#fff;stroke:#111;stroke-width:2.2">
            <rect x="60" y="90" width="110" height="90"/><path d="M50 92 L115 40 L180 92 Z"/>
            <rect x="100" y="130" width="30" height="50" rx="3"/><circle cx="235" cy="45" r="20"/>
            <g transform="translate(72,105)"><rect width="22" height="20"/></g><ellipse cx="200" cy="130" rx="22" ry="26"/>
            <path d="M0 180 C60 160 120 168 180 180 C220 172 260 166 277 176 L277 194 L0 194 Z"/>
          </g></g>
        </svg>
        """;

    // Wings drawn larger than their lines, an outline with small gaps, coloured spots and a coloured stripe over the wings.
    public const string Butterfly = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 800 600">
          <g id="color">
            <ellipse cx="270" cy="250" rx="190" ry="150" fill="#f9a"/><ellipse cx="530" cy="250" rx="190" ry="150" fill="#f9a"/>
            <ellipse cx="300" cy="430" rx="120" ry="90" fill="#9cf"/><ellipse cx="500" cy="430" rx="120" ry="90" fill="#9cf"/>
            <rect x="380" y="150" width="40" height="380" rx="20" fill="#864"/>
            <circle cx="250" cy="240" r="40" fill="#fd4"/><circle cx="550" cy="240" r="40" fill="#fd4"/>
          </g>
          <path d="M120 260 Q270 200 390 260" fill="none" stroke="#c36" stroke-width="8"/>
          <g id="line" fill="none" stroke="#222" stroke-width="8">
            <path d="M390 200 C300 60 100 90 90 240 C85 380 300 360 388 300"/><path d="M410 200 C500 60 700 90 710 240 C715 380 500 360 412 300"/>
            <path d="M385 330 C280 320 170 380 190 450 C220 530 350 520 388 470"/><path d="M415 330 C520 320 630 380 610 450 C580 530 450 520 412 470"/>
            <rect x="380" y="150" width="40" height="380" rx="20"/>
            <circle cx="250" cy="240" r="40"/><circle cx="550" cy="240" r="40"/>
          </g>
        </svg>
        """;
}
