/*
 * Checks the way from an SVG drawing to a picture model: parsing the source, rasterising its
 * regions and caching the result on disk. The shipped drawings are read from the content folder
 * beside the test binaries, while the cache and geometry tests use the fixture's drawing in a
 * temporary folder. Models are compared through a text summary of their regions.
 */
using Colvia.Authoring.Pictures;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class PictureSourceTests : WorldTest
{
    [Fact]
    public void Every_drawing_of_the_game_is_a_colouring_page_of_6_to_30_parts_in_three_full_categories()
    {
        var files = PictureFile.FindAll(Path.Combine(AppContext.BaseDirectory, "content"));

        foreach (var category in PictureCategory.Load(Path.Combine(AppContext.BaseDirectory, "content")).Select(c => c.Folder))
        {
            Assert.True(files.Count(f => f.Category == category) >= 8, category);
        }

        // Names must differ across the categories too, since the whole list is compared at once
        // and not one folder at a time.
        Assert.Equal(files.Count, files.Select(f => f.Name).Distinct().Count());
        foreach (var file in files)
        {
            using var source = SvgPictureSource.Parse(File.ReadAllText(file.Path));
            Assert.InRange(source.Regions.Count, 6, 30);
            Assert.All(source.Regions, r => Assert.False(r.Path.IsEmpty, file.Name + "/" + r.Name));
        }
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><g id=\"line\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\" fill=\"#111\"/></svg>")]
    [InlineData("<html><body/></html>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><g id=\"color\"><rect width=\"5\" height=\"5\"/></g><g id=\"line\"/></svg>")]
    [InlineData("<svg")]
    public void A_file_that_is_no_drawing_or_has_nothing_to_paint_is_refused(string svg)
    {
        // Parsing and rasterising share the lambda, so a case passes whichever of the two steps
        // throws.
        Assert.Throws<FormatException>(() => PictureRasterizer.Rasterize(SvgPictureSource.Parse(svg)));
    }

    [Fact]
    public void The_cache_gives_back_what_was_rasterised_and_an_edited_or_damaged_drawing_is_rasterised_anew()
    {
        var folder = Path.Combine(Temp.Path, "drawings");
        var picture = new PictureFixture(folder);
        var first = picture.Model();
        var entry = Assert.Single(Directory.GetFiles(Path.Combine(folder, "cache"), "*.layers"));

        var cached = picture.Model();
        Assert.Equal(Describe(first), Describe(cached));
        Assert.Equal(first.Outline, cached.Outline);
        Assert.Equal(first.OutlineInk, cached.OutlineInk);

        // Three bytes cannot hold the entry, so the model must come out the same by rasterising
        // again, with a warning that names the damaged file.
        File.WriteAllBytes(entry, [1, 2, 3]);
        Assert.Equal(Describe(first), Describe(picture.Model()));
        Assert.Contains(Warnings, w => w.Contains(entry, StringComparison.Ordinal));

        // The file keeps its name and only the sun's radius changes, so a cache keyed by name
        // alone would return the old model. The edited drawing gets a second entry beside the
        // first, hence two files.
        File.WriteAllText(Path.Combine(folder, "sample.svg"), PictureFixture.Svg.Replace("r=\"150\"", "r=\"100\"", StringComparison.Ordinal));
        Assert.NotEqual(Describe(first), Describe(picture.Model()));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, "cache"), "*.layers").Length);
    }

    [Fact]
    public void A_region_is_white_coverage_of_its_own_box_with_its_outline_around_its_centre()
    {
        var model = new PictureFixture(Path.Combine(Temp.Path, "drawings")).Model();
        var box = model.Regions[0];

        // 400 x 300 drawing units at two pixels each, plus the anti-aliasing margin.
        Assert.Equal((804, 604), (box.Width, box.Height));
        Assert.Equal(255, box.Alpha[(box.Height / 2 * box.Width) + (box.Width / 2)]);
        Assert.Equal(0, box.Alpha[0]);
        var corners = Assert.Single(box.Contours);
        // The expected values imply 100 drawing units to one world unit: half of 400 is 2 and half
        // of 300 is 1.5. The box's centre (300, 250) lies 200 left of and 150 above the view's
        // centre (500, 400), which gives (-2, 1.5) with y pointing up.
        Assert.Equal(2f, corners.Max(p => p.X), 2);
        Assert.Equal(-1.5f, corners.Min(p => p.Y), 2);
        Assert.Equal(new System.Numerics.Vector2(-2f, 1.5f), box.Center);
        Assert.Equal((2000, 1600), (model.OutlineWidth, model.OutlineHeight));
    }

    /// <summary>
    /// Alpha is hashed and contours are reduced to their point counts, so a mismatch prints as a
    /// short string; moved contour points alone would not show.
    /// </summary>
    private static string Describe(PictureModel m) =>
        string.Join("|", m.Regions.Select(r => $"{r.Name}:{r.Width}x{r.Height}@{r.Center}:{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(r.Alpha))}:{string.Join(",", r.Contours.Select(c => c.Length))}"));
}
