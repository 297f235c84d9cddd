namespace Colvia.Desktop.Tests;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("colvia-content-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    // A Linux or Windows bundle: the content beside the program.
    [InlineData("Colvia", "Colvia/content", "Colvia/content")]
    // A macOS app: code only in Contents/MacOS, the content in Contents/Resources.
    [InlineData("Colvia.app/Contents/MacOS", "Colvia.app/Contents/Resources/content", "Colvia.app/Contents/Resources/content")]
    // Both present (a development tree): the one beside the program wins.
    [InlineData("Both/MacOS", "Both/MacOS/content;Both/Resources/content", "Both/MacOS/content")]
    // Neither: the place beside the program, where the game then reports it missing.
    [InlineData("Empty/MacOS", "", "Empty/MacOS/content")]
    public void The_content_is_found_beside_the_program_or_in_a_macOS_apps_resources(string program, string made, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, program));
        foreach (var folder in made.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
        }

        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), Path.GetFullPath(ContentFolder.Locate(Path.Combine(_root, program))));
    }
}
