namespace Colvia.Desktop;

/// <summary>
/// Where the game's content folder is: beside the program, or, in a macOS app (the program in
/// Contents/MacOS, which holds code only), in Contents/Resources.
/// </summary>
public static class ContentFolder
{
    public const string Name = "content";

    public static string Locate() => Locate(AppContext.BaseDirectory);

    public static string Locate(string programFolder)
    {
        var beside = Path.Combine(programFolder, Name);
        if (Directory.Exists(beside))
        {
            return beside;
        }

        var resources = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", Name));
        return Directory.Exists(resources) ? resources : beside;
    }
}
