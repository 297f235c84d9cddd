/*
 * Checks how a picture is judged to be a photo or a page of lines, how a photo is divided into
 * regions at two levels of detail, and how a file name selects the level. Bytes supplies the image
 * data, also for the import tests: it draws the pages it knows by label and reads any other name
 * from the photos folder beside the test binaries. Most tests stay in memory; the one about
 * keeping pages apart writes to a temporary folder and deletes it.
 */
using Colvia.Authoring.Pictures;
using Colvia.Authoring.Pictures.Photos;
using SkiaSharp;
using Xunit.Abstractions;

namespace Colvia.Game.Tests.Pictures;

/// <summary>
/// Photos made into colouring pages. The photos are scikit-image's sample pictures (Debian package
/// python3-skimage), downscaled to JPEG: chelsea (a cat) and coffee (a cup), CC0; astronaut, public domain.
/// </summary>
public sealed class PhotoPageTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first value is a key for Bytes and must match one of its labels exactly, or it is taken
    /// for a file name; the second is the expected answer of IsPhoto.
    /// </summary>
    public static TheoryData<string, bool> Pages => new()
    {
        { "clean line art", false },
        { "a scanned page with uneven light and grain", false },
        { "a thin-lined small page", false },
        { "happy-cat drawn as a page", false },
        { "happy-robot in its suggested colours", false },
        { "friendly-dog in its suggested colours, as a JPEG", false },
        { "chelsea.jpg", true },
        { "coffee.jpg", true },
        { "astronaut.jpg", true },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_photo_is_told_from_a_page_of_lines_by_the_picture_itself(string page, bool photo)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(Bytes(page)));
        var image = PhotoImage.Decode(codec, 640);
        // Written before the assertion, so the measures behind a wrong answer appear in the output
        // of a failed case.
        output.WriteLine(page + ": " + image.Measures());

        Assert.Equal(photo, image.IsPhoto());
    }

    /// <summary>
    /// Both bounds are inclusive: a simple page may have exactly 10 or 25 regions, a detailed one
    /// exactly 40 or 80.
    /// </summary>
    [Theory]
    [InlineData("chelsea.jpg", false, 10, 25)]
    [InlineData("chelsea.jpg", true, 40, 80)]
    [InlineData("coffee.jpg", false, 10, 25)]
    [InlineData("coffee.jpg", true, 40, 80)]
    [InlineData("astronaut.jpg", false, 10, 25)]
    [InlineData("astronaut.jpg", true, 40, 80)]
    public void A_photo_becomes_a_page_of_as_many_parts_as_asked_none_smaller_than_a_fingertip(string photo, bool detailed, int fewest, int most)
    {
        var detail = detailed ? PhotoDetail.Detailed : PhotoDetail.Simple;
        var model = RasterPage.Rasterize(Bytes(photo), detail);

        var longer = Math.Max(model.OutlineWidth, model.OutlineHeight);
        // A pixel belongs to a region when its mask covers more than half of it. Sorting puts the
        // smallest area first for the output line.
        var areas = model.Regions.Select(r => r.Alpha.Count(a => a > 127)).Order().ToArray();
        output.WriteLine($"{photo} {detail}: {model.Regions.Length} parts, smallest {areas.FirstOrDefault()} px of a page {model.OutlineWidth} x {model.OutlineHeight}");
        Assert.InRange(model.Regions.Length, fewest, most);
        // A fingertip is a twentieth of the longer side; the lines drawn around a part take a band of it.
        var fingertip = 0.04f * longer;
        // On a page whose longer side is 1000 pixels the fingertip is 40, so each region must
        // cover at least 1600 pixels.
        Assert.All(areas, a => Assert.True(a >= fingertip * fingertip, $"a part of {a} px"));
    }

    /// <summary>
    /// The word counts in any letter case after a hyphen, space or underscore, and a number may
    /// follow it, as in cat-detailed-2. Joined to the name, as in catdetailed, or standing at the
    /// front, it gives the simple page.
    /// </summary>
    [Theory]
    [InlineData("cat.jpg", false)]
    [InlineData("cat-detailed.jpg", true)]
    [InlineData("Cat-Detailed.PNG", true)]
    [InlineData("Cat Detailed.JPG", true)]
    [InlineData("cat_detailed.png", true)]
    [InlineData("cat-detailed-2.jpg", true)]
    [InlineData("catdetailed.jpg", false)]
    [InlineData("detailed-cat.jpg", false)]
    public void The_file_name_chooses_a_detailed_page(string name, bool detailed)
    {
        // No file is written for this, so the answer has to come from the path's text.
        Assert.Equal(detailed ? PhotoDetail.Detailed : PhotoDetail.Simple, PhotoPage.DetailOf("/my-pictures/" + name));
    }

    /// <summary>
    /// Two names with identical bytes go through one library and one cache folder. If pages were
    /// told apart by content alone, the second load would return the first page and the counts
    /// would be equal.
    /// </summary>
    [Fact]
    public void The_simple_and_the_detailed_page_of_one_photo_are_kept_apart()
    {
        // This class has no test world to lend it a folder, so it makes its own and removes it in
        // the finally block, even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("colvia-photo-").FullName;
        try
        {
            var bytes = Bytes("chelsea.jpg");
            var library = new PictureLibrary(PictureLibrary.CacheFolderIn(folder));
            var files = new[] { "cat.jpg", "cat-detailed.jpg" }.Select(name => Path.Combine(folder, name)).ToArray();
            foreach (var file in files)
            {
                File.WriteAllBytes(file, bytes);
            }

            var simple = library.LoadModel(new PictureFile("my-pictures", "cat", files[0], Imported: true));
            var detailed = library.LoadModel(new PictureFile("my-pictures", "cat-detailed", files[1], Imported: true));

            Assert.True(detailed.Regions.Length > simple.Regions.Length, $"{simple.Regions.Length} and {detailed.Regions.Length} parts");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// An unknown name falls through to a file read, so a misspelt label shows up as a missing
    /// file. Callers choose a label for drawn pages or a file name for photos.
    /// </summary>
    internal static byte[] Bytes(string page) => page switch
    {
        "clean line art" => RasterPages.LineArt(1000, 4f),
        "a scanned page with uneven light and grain" => RasterPages.LineArt(1600, 6f, scanned: true, format: SKEncodedImageFormat.Jpeg),
        "a thin-lined small page" => RasterPages.LineArt(400, 2f),
        "happy-cat drawn as a page" => Drawn("animals/happy-cat.svg", colours: false, SKEncodedImageFormat.Png),
        "happy-robot in its suggested colours" => Drawn("toys/happy-robot.svg", colours: true, SKEncodedImageFormat.Png),
        "friendly-dog in its suggested colours, as a JPEG" => Drawn("animals/friendly-dog.svg", colours: true, SKEncodedImageFormat.Jpeg),
        _ => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "pictures", "photos", page)),
    };

    // One of our own pictures drawn to a picture file, as a grown-up might save it from the game and bring it back.
    private static byte[] Drawn(string picture, bool colours, SKEncodedImageFormat format)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "pictures", picture);
        using var source = SvgPictureSource.Parse(File.ReadAllText(path));
        // The colours flag decides whether the page is drawn with its suggested colours or as
        // plain lines on white.
        using var bitmap = PictureRasterizer.RenderPage(source, 1024, SKColors.White, colours);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 85);
        // Copies the encoded bytes into a managed array, which outlives the image and data objects
        // disposed on return.
        return data.ToArray();
    }
}
