using Colvia.Authoring.Pictures;
using Colvia.Game.Tests.Levels;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

/// <summary>
/// The start makes sure every drawing's thumbnail is in the cache without reading the ones already there; the menu
/// reads them when their tables show, and a cached file that no longer decodes is built again then.
/// </summary>
public sealed class ThumbnailCacheTests : WorldTest
{
    [Fact]
    public void A_cached_thumbnail_is_not_built_again_and_a_broken_one_is_built_when_read()
    {
        var folder = Path.Combine(Temp.Path, "pictures");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "sample.svg");
        File.WriteAllText(path, PictureFixture.Svg);
        var file = new PictureFile("toys", "sample", path);
        var cache = Path.Combine(Temp.Path, "cache");
        var library = new PictureLibrary(cache);

        library.EnsureThumbnail(file);
        library.EnsureThumbnail(file);
        Assert.Equal(1, library.Builds);
        var (width, height, pixels) = library.LoadThumbnail(file);
        Assert.Equal(1, library.Builds);
        Assert.Equal(width * height * 4, pixels.Length);

        var stored = Assert.Single(Directory.GetFiles(cache, "*.thumb.png", SearchOption.AllDirectories));
        File.WriteAllBytes(stored, [1, 2, 3]);
        library.EnsureThumbnail(file);
        Assert.Equal(1, library.Builds);
        Assert.Equal((width, height), (library.LoadThumbnail(file).Width, library.LoadThumbnail(file).Height));
        Assert.Equal(2, library.Builds);
    }
}
