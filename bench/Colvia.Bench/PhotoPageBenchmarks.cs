using BenchmarkDotNet.Attributes;
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Photos;
using SkiaSharp;

namespace Colvia.Bench;

/// <summary>
/// A 12-megapixel photo (the test fixture's coffee cup, CC0, enlarged to 4242 x 2828 with grain added, saved
/// as a JPEG) made into a colouring page, simple and detailed, against decoding that JPEG alone. The
/// allocation column tells whether any step holds a full-size buffer (12 MP of floats would be 48 MB).
/// <see cref="BothPagesForTheCard"/> is what a drop costs before the grown-up can choose: the file read and
/// told to be a photo, both pages built and their previews drawn.
/// </summary>
[MemoryDiagnoser]
public class PhotoPageBenchmarks
{
    private byte[] _photo = [];
    private string _file = "";

    [GlobalSetup]
    public void Make()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Colvia.slnx")))
        {
            folder = Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("The repository is not above the bench.");
        }

        using var small = SKBitmap.Decode(Path.Combine(folder, "tests", "Colvia.Game.Tests", "pictures", "photos", "coffee.jpg"));
        using var large = new SKBitmap(4242, 2828);
        using (var canvas = new SKCanvas(large))
        {
            using var image = SKImage.FromBitmap(small);
            canvas.DrawImage(image, SKRect.Create(0, 0, large.Width, large.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            var random = new Random(5);
            using var grain = new SKPaint();
            for (var i = 0; i < 400_000; i++)
            {
                var v = (byte)random.Next(256);
                grain.Color = new SKColor(v, v, v, 30);
                canvas.DrawPoint(random.Next(large.Width), random.Next(large.Height), grain);
            }
        }

        using var encoded = SKImage.FromBitmap(large).Encode(SKEncodedImageFormat.Jpeg, 90);
        _photo = encoded.ToArray();
        _file = Path.Combine(Path.GetTempPath(), "colvia-bench-photo-" + Environment.ProcessId + ".jpg");
        File.WriteAllBytes(_file, _photo);
    }

    [GlobalCleanup]
    public void Remove() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    public int DecodeJpegOnly()
    {
        using var bitmap = SKBitmap.Decode(_photo);
        return bitmap.Width;
    }

    [Benchmark]
    public int SimplePage() => RasterPage.Rasterize(_photo, PhotoDetail.Simple).Regions.Length;

    [Benchmark]
    public int DetailedPage() => RasterPage.Rasterize(_photo, PhotoDetail.Detailed).Regions.Length;

    [Benchmark]
    public int BothPagesForTheCard()
    {
        var offer = PhotoOffer.Dropped(_file) ?? throw new InvalidOperationException("the photo was not told to be one");
        offer.Build(() => 0);
        return offer.Detailed?.Model.Regions.Length ?? throw new InvalidOperationException(offer.Failure);
    }
}
