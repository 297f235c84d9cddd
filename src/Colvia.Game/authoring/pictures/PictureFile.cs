namespace Colvia.Authoring.Pictures;

/// <summary>One drawing of the content folder: <c>pictures/&lt;category&gt;/&lt;name&gt;.svg</c>.</summary>
/// <param name="Category">The category folder: animals, toys or heroes.</param>
/// <param name="Name">The file name without extension; also the picture's storage identifier.</param>
/// <param name="Path">The full path of the SVG file.</param>
internal sealed record PictureFile(string Category, string Name, string Path)
{
    /// <summary>The categories in the order the menu shows them.</summary>
    public static IReadOnlyList<string> Categories { get; } = ["animals", "toys", "heroes"];

    /// <summary>Every drawing under the content root, by category, then by name.</summary>
    public static IReadOnlyList<PictureFile> FindAll(string contentRoot)
    {
        var all = new List<PictureFile>();
        foreach (var category in Categories)
        {
            var folder = System.IO.Path.Combine(contentRoot, "pictures", category);
            if (!Directory.Exists(folder))
            {
                continue;
            }

            all.AddRange(Directory.EnumerateFiles(folder, "*.svg")
                .Order(StringComparer.Ordinal)
                .Select(p => new PictureFile(category, System.IO.Path.GetFileNameWithoutExtension(p), p)));
        }

        return all;
    }
}
