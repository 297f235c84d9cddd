namespace Colvia.Authoring.Pictures;

/// <summary>One drawing: <c>pictures/&lt;category&gt;/&lt;name&gt;.svg</c> of the content folder, or an imported page.</summary>
/// <param name="Category">The category folder.</param>
/// <param name="Name">The file name without extension; also the picture's storage identifier.</param>
/// <param name="Path">The full path of the drawing.</param>
/// <param name="Imported">True for a page a person brought: it is not held to our own content rules.</param>
internal sealed record PictureFile(string Category, string Name, string Path, bool Imported = false)
{
    /// <summary>Every drawing under the content root, by category in menu order, then by name.</summary>
    public static IReadOnlyList<PictureFile> FindAll(string contentRoot) => FindAll(contentRoot, PictureCategory.Load(contentRoot));

    /// <summary>Every drawing of these categories under the content root.</summary>
    public static IReadOnlyList<PictureFile> FindAll(string contentRoot, IReadOnlyList<PictureCategory> categories)
    {
        var all = new List<PictureFile>();
        foreach (var category in categories)
        {
            var folder = System.IO.Path.Combine(contentRoot, "pictures", category.Folder);
            if (!Directory.Exists(folder))
            {
                continue;
            }

            all.AddRange(Directory.EnumerateFiles(folder, "*.svg")
                .Order(StringComparer.Ordinal)
                .Select(p => new PictureFile(category.Folder, System.IO.Path.GetFileNameWithoutExtension(p), p)));
        }

        return all;
    }
}
