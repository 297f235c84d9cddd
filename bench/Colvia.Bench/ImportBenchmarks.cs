/*
 * Times page imports on files made up at setup. Make writes an SVG, a PNG and a JPEG into a
 * temporary folder and keeps their paths in fields, so it has to run before the benchmarks. The
 * three import benchmarks share Import, which starts from an empty data folder and a new World on
 * each call, while the baseline only decodes the JPEG bytes held in memory.
 */
using BenchmarkDotNet.Attributes;
using Colvia.Authoring.Pictures;
using Colvia.Engine;
using SkiaSharp;

namespace Colvia.Bench;

/// <summary>
/// Importing one page into "My pictures" (check, build the picture, copy, cache): an editor's SVG, a clean
/// PNG of line art and a photo-like JPEG of a printed page, against decoding that JPEG alone as the floor.
/// </summary>
public class ImportBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "colvia-bench-import");
    private string _svg = "";
    private string _png = "";
    private string _jpeg = "";
    private byte[] _jpegBytes = [];

    [GlobalSetup]
    public void Make()
    {
        Directory.CreateDirectory(_folder);
        _svg = Path.Combine(_folder, "house.svg");
        // Width, height and viewBox agree, so one unit is one millimetre. Nested translates add
        // up: the 22 x 20 rect lands at (10 + 72, 8 + 105) = (82, 113).
        File.WriteAllText(_svg, """
            <svg xmlns="http://www.w3.org/2000/svg" width="297mm" height="210mm" viewBox="0 0 297 210">
              <g transform="translate(10,8)"><g style="fill:#fff;stroke:#111;stroke-width:2.2">
                <rect x="60" y="90" width="110" height="90"/><path d="M50 92 L115 40 L180 92 Z"/>
                <rect x="100" y="130" width="30" height="50" rx="3"/><circle cx="235" cy="45" r="20"/>
                <g transform="translate(72,105)"><rect width="22" height="20"/></g><ellipse cx="200" cy="130" rx="22" ry="26"/>
                <path d="M0 180 C60 160 120 168 180 180 C220 172 260 166 277 176 L277 194 L0 194 Z"/>
              </g></g>
            </svg>
            """);
        _png = Path.Combine(_folder, "lines.png");
        File.WriteAllBytes(_png, Page(1000, 750, photo: false, SKEncodedImageFormat.Png));
        _jpeg = Path.Combine(_folder, "photo.jpg");
        // Kept as well as written to disk, so the baseline decodes without reading a file.
        _jpegBytes = Page(1600, 1200, photo: true, SKEncodedImageFormat.Jpeg);
        File.WriteAllBytes(_jpeg, _jpegBytes);
    }

    [Benchmark(Baseline = true)]
    public int DecodeJpegOnly()
    {
        using var bitmap = SKBitmap.Decode(_jpegBytes);
        return bitmap.Width;
    }

    [Benchmark]
    public int ImportEditorSvg() => Import(_svg);

    [Benchmark]
    public int ImportLineArtPng() => Import(_png);

    [Benchmark]
    public int ImportPhotoJpeg() => Import(_jpeg);

    /// <summary>
    /// Returns the number of parts. A null import throws, so a refused page fails the benchmark
    /// instead of passing as a very fast import. Clearing the folder and opening the World are
    /// inside the measured time.
    /// </summary>
    private int Import(string path)
    {
        // A subfolder, so deleting it leaves the input pages in place.
        var data = Path.Combine(_folder, "data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        using var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = new MemoryLogSink() });
        var imported = MyPictures.Import(path, data, new PictureLibrary(PictureLibrary.CacheFolderIn(data)));
        return imported?.Parts ?? throw new InvalidOperationException("The page was refused.");
    }

    /// <summary>
    /// Shapes are placed by fractions of w and h, so both sizes show the same scene; the stroke is
    /// 5 pixels at 1000 wide and 8 at 1600.
    /// </summary>
    private static byte[] Page(int w, int h, bool photo, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(bitmap))
        {
            // For a photo the paper darkens towards the bottom right corner; otherwise it stays
            // close to white.
            using var light = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [new SKColor(250, 248, 240), photo ? new SKColor(150, 145, 135) : SKColors.White], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, w, h, light);
            using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w / 200f, Color = new SKColor(50, 48, 60) };
            canvas.DrawCircle(w * 0.28f, h * 0.35f, h * 0.22f, ink);
            canvas.DrawLine(w * 0.28f, h * 0.13f, w * 0.28f, h * 0.57f, ink);
            canvas.DrawRect(w * 0.55f, h * 0.12f, w * 0.35f, h * 0.45f, ink);
            canvas.DrawLine(w * 0.55f, h * 0.35f, w * 0.9f, h * 0.35f, ink);
            canvas.DrawRoundRect(SKRect.Create(w * 0.1f, h * 0.68f, w * 0.8f, h * 0.24f), 30, 30, ink);
            canvas.DrawOval(w * 0.7f, h * 0.8f, w * 0.08f, h * 0.05f, ink);
        }

        using var image = SKImage.FromBitmap(bitmap);
        // The quality of 85 costs detail only in the JPEG, as PNG is lossless.
        using var data = image.Encode(format, 85);
        return data.ToArray();
    }
}
