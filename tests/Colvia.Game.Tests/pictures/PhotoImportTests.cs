using Colvia.Authoring.Pictures;
using Colvia.Testing;

namespace Colvia.Game.Tests.Pictures;

public sealed class PhotoImportTests : WorldTest
{
    private string Data => Path.Combine(Temp.Path, "data");

    [Theory]
    [InlineData("chelsea.jpg", "Our Cat.jpg", new[] { "our-cat", "our-cat-detailed" })]
    [InlineData("chelsea.jpg", "our cat detailed.jpg", new[] { "our-cat-detailed" })]
    [InlineData("clean line art", "lines.png", new[] { "lines" })]
    public void A_photo_comes_in_as_a_simple_and_a_detailed_page_and_a_page_of_lines_once(string page, string name, string[] pages)
    {
        var source = Path.Combine(Temp.Path, "outside", name);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, PhotoPageTests.Bytes(page));

        Assert.NotNull(MyPictures.Import(source, Data, new PictureLibrary(PictureLibrary.CacheFolderIn(Data))));

        Assert.Equal(pages, MyPictures.FindAll(Data).Select(f => f.Name).Order(StringComparer.Ordinal));
    }
}
