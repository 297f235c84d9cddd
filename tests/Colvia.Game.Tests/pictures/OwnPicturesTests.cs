/*
 * Rasterises every picture in the content folder and compares its description, line by line and in
 * order, with the stored reference.
 */
using Colvia.Authoring.Pictures;

namespace Colvia.Game.Tests.Pictures;

public sealed class OwnPicturesTests
{
    [Fact]
    public void Our_own_pictures_keep_exactly_the_parts_masks_colliders_and_outline_they_had()
    {
        var expected = File.ReadAllLines(OwnPictureParts.ReferencePath);
        var actual = new List<string>();
        foreach (var file in PictureFile.FindAll(OwnPictureParts.ContentRoot))
        {
            using var source = SvgPictureSource.Parse(File.ReadAllText(file.Path));
            actual.AddRange(OwnPictureParts.Describe(file, PictureRasterizer.Rasterize(source, fullColourOutline: true)));
        }

        // Only picture lines start without a space, so this counts pictures and not their parts.
        Assert.Equal(30, actual.Count(l => !l.StartsWith(' ')));
        Assert.Equal(expected, actual);
    }
}
