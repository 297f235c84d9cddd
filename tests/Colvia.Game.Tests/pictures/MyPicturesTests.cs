/*
 * Covers what an import takes and what it refuses, first by calling MyPictures.Import directly and
 * then through the catalogue, whose answers arrive by event while the game ticks. Write puts each
 * generated source under a directory outside the pictures folder, so an original and its copy can
 * be deleted and checked apart. The theory rows give a file name, its content or a key for
 * generated bytes, and the part count or warning text expected.
 */
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

public sealed class MyPicturesTests : WorldTest
{
    // An editor's output: nested groups with transforms, styles, strokes over white fills, a <use>.
    private const string EditorPage = """
        <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="210mm" height="297mm" viewBox="0 0 210 297">
          <defs><path id="petal" d="M0 0 C10 -20 30 -20 40 0 C30 20 10 20 0 0 Z"/></defs>
          <g id="layer1" transform="translate(5,10)">
            <g style="fill:#ffffff;stroke:#000000;stroke-width:1.5">
              <circle cx="100" cy="120" r="30"/>
              <use xlink:href="#petal" transform="translate(130,120)"/>
              <use xlink:href="#petal" transform="translate(70,120) rotate(180)"/>
              <rect x="40" y="200" width="120" height="60" rx="8"/>
            </g>
          </g>
        </svg>
        """;

    /// <summary>
    /// "scan" and "png" are keys that Write turns into raster files; the number is the count of
    /// parts expected. The editor page has 4: the circle, the petal used twice and the rectangle.
    /// </summary>
    public static TheoryData<string, string, int> Taken => new()
    {
        { "editor.svg", EditorPage, 4 },
        { "Scan of a Page.jpg", "scan", 4 },
        { "line art.png", "png", 4 },
    };

    /// <summary>
    /// The rows fail for different reasons: a kind of file not taken, content that does not match
    /// its .png name, a drawing with one part where 2 are needed, and SVG that does not parse. The
    /// last string need only occur somewhere in the warning.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "notes.txt", "hello", "only SVG, PNG and JPEG" },
        { "fake.png", "not a picture at all", "not a PNG or JPEG" },
        { "one-box.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><rect x=\"10\" y=\"10\" width=\"80\" height=\"80\" fill=\"none\" stroke=\"#000\"/></svg>", "fewer than 2" },
        { "broken.svg", "<svg><g>", "not readable SVG" },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public void A_page_is_copied_into_my_pictures_and_loads_after_its_original_is_gone(string name, string content, int parts)
    {
        var source = Write(name, content);
        var library = new PictureLibrary(PictureLibrary.CacheFolderIn(Data));

        var imported = MyPictures.Import(source, Data, library);
        File.Delete(source);

        Assert.NotNull(imported);
        Assert.Equal(parts, imported.Value.Parts);
        Assert.StartsWith(MyPictures.FolderIn(Data), imported.Value.File.Path, StringComparison.Ordinal);
        // The copy gets a name of its own: "Scan of a Page" has capitals and spaces, and this
        // pattern allows neither.
        Assert.Matches("^[a-z0-9-]+$", imported.Value.File.Name);
        // The count reported by the import must agree with the regions of the model loaded from
        // the copy.
        Assert.Equal(parts, library.LoadModel(imported.Value.File).Regions.Length);
        Assert.Equal(Colvia.Data.LevelData.TableThumbnailSize, library.LoadThumbnail(imported.Value.File).Width);
        Assert.Single(MyPictures.FindAll(Data));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_a_picture_is_refused_with_a_line_naming_it_and_nothing_changes(string name, string content, string reason)
    {
        var source = Write(name, content);

        Assert.Null(MyPictures.Import(source, Data, new PictureLibrary(PictureLibrary.CacheFolderIn(Data))));

        Assert.Single(Warnings, w => w.Contains(source, StringComparison.Ordinal) && w.Contains(reason, StringComparison.Ordinal));
        // The folder may exist after a refusal as long as it is empty. Its existence is tested
        // first because EnumerateFiles throws on a missing directory.
        Assert.False(Directory.Exists(MyPictures.FolderIn(Data)) && Directory.EnumerateFiles(MyPictures.FolderIn(Data)).Any());
    }

    [Fact]
    public void A_file_over_20_MB_is_refused_before_it_is_read()
    {
        var source = Path.Combine(Temp.Path, "huge.png");
        using (var file = File.Create(source))
        {
            // One byte over the limit, set without writing any picture into the file, so the size
            // must be what the warning names and not the content.
            file.SetLength(RasterPage.MaxBytes + 1);
        }

        Assert.Null(MyPictures.Import(source, Data, new PictureLibrary(PictureLibrary.CacheFolderIn(Data))));
        Assert.Contains(Warnings, w => w.Contains("more than 20 MB", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dropped_page_joins_my_pictures_first_in_the_catalogue_and_removing_it_deletes_its_copy()
    {
        var content = Path.Combine(Temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "pictures", "toys"));
        var levels = PictureCatalogue.Install(World, content);
        var added = new List<LevelData>();
        var refused = new List<string>();
        levels.LevelAdded += added.Add;
        levels.ImportRefused += refused.Add;

        levels.Import([Write("flower.svg", EditorPage), Write("nothing.txt", "x")]);
        // Each file is answered by one of the two events, so the wait ends when both lists
        // together hold 2.
        TickUntil(() => added.Count + refused.Count == 2, because: "both files are answered");

        var level = Assert.Single(added);
        Assert.Equal(MyPictures.Category, levels.Categories[0]);
        Assert.Equal(MyPictures.Category, levels.CategoryOf(level));
        Assert.Same(level, Assert.Single(levels.InCategory(MyPictures.Category)));
        Assert.NotNull(level.LevelImageTemplate);
        // The path is taken before Remove, because afterwards the folder no longer lists the copy.
        var copy = Assert.Single(MyPictures.FindAll(Data)).Path;

        // No tick follows, so Remove must have deleted the copy and dropped the level by the time
        // it returns.
        levels.Remove(level);

        Assert.False(File.Exists(copy));
        Assert.Empty(levels.InCategory(MyPictures.Category));
    }

    private string Data => World.Application.PersistentDataPath;

    /// <summary>
    /// The content doubles as a key: "scan" writes a scanned-looking JPEG, "png" line art in the
    /// helper's default format, and other strings are written as text. A row therefore cannot ask
    /// for a text file holding just one of those two words.
    /// </summary>
    private string Write(string name, string content)
    {
        var path = Path.Combine(Temp.Path, "outside", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (content)
        {
            case "scan":
                File.WriteAllBytes(path, RasterPages.LineArt(1200, 6f, scanned: true, format: SkiaSharp.SKEncodedImageFormat.Jpeg));
                break;
            case "png":
                File.WriteAllBytes(path, RasterPages.LineArt(800, 3f));
                break;
            default:
                File.WriteAllText(path, content);
                break;
        }

        return path;
    }
}
