using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Colvia.Engine;

namespace Colvia.Authoring.Pictures;

/// <summary>One category of pictures as the content file <c>categories.json</c> describes it.</summary>
/// <param name="Folder">The folder under <c>pictures/</c> holding its drawings.</param>
/// <param name="Name">The language key of its name.</param>
/// <param name="FallbackName">The name shown when no language sheet has the key.</param>
/// <param name="Colour">Its card colour, as #RRGGBB.</param>
/// <param name="Art">The drawing (file name without extension) shown on its card.</param>
/// <param name="Order">Menu position: lower first.</param>
internal sealed partial record PictureCategory(string Folder, string Name, string FallbackName, string Colour, string Art, int Order)
{
    /// <summary>The content file's name under the content root.</summary>
    public const string FileName = "categories.json";

    private const string DefaultColour = "#FFB347";

    /// <summary>The pages a person brought, kept in the data folder rather than the content folder.</summary>
    public static PictureCategory MyPictures { get; } = new(Pictures.MyPictures.Category, "menu_my_pictures", "My pictures", "#FF6FA8", "", int.MinValue);

    /// <summary>
    /// The categories in menu order. Without the file, every folder under <c>pictures/</c> is a category (with a
    /// warning when the file is there but unreadable); an entry naming a folder that is not a plain folder name is left out, with a warning.
    /// </summary>
    public static IReadOnlyList<PictureCategory> Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        return ReadEntries(path) is { } entries ? Listed(entries, path) : EveryFolder(contentRoot);
    }

    // The file's entries; none when there is no file or it cannot be read.
    private static List<Entry>? ReadEntries(string path)
    {
        if (!File.Exists(path))
        {
            // No list at all is a plain content folder: its picture folders are the categories.
            Log.Info("No category file '" + path + "'; every picture folder is a category.");
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), CategoryJson.Default.CategoryFile)?.Categories;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Category file '" + path + "' cannot be read (" + e.Message + "); every picture folder becomes a category.");
            return null;
        }
    }

    // Every folder under pictures/ as a category, in name order.
    private static List<PictureCategory> EveryFolder(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "pictures");
        return Directory.Exists(folder)
            ? Directory.EnumerateDirectories(folder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)
                .Select((f, i) => new PictureCategory(f, "menu_" + f, f, DefaultColour, "", i)).ToList()
            : [];
    }

    // The file's categories in menu order, each entry checked: a folder that is no plain name, or is listed twice, is left out.
    private static List<PictureCategory> Listed(List<Entry> entries, string path)
    {
        var categories = new List<PictureCategory>();
        foreach (var e in entries)
        {
            // The folder names a place on disk: a plain lower-case name, never a path.
            if (e.Folder is null || !PlainName().IsMatch(e.Folder))
            {
                Log.Warning("Category file '" + path + "': the category folder '" + e.Folder + "' is not a plain folder name; the category is left out.");
                continue;
            }

            if (categories.Any(c => c.Folder == e.Folder))
            {
                Log.Warning("Category file '" + path + "': the category '" + e.Folder + "' is listed twice; the first entry is kept.");
                continue;
            }

            var colour = e.Colour is { } c && ColourText().IsMatch(c) ? c : DefaultColour;

            // The art names a drawing of the category's folder, never a path.
            var art = e.Art is { } a && PlainName().IsMatch(a) ? a : "";
            categories.Add(new PictureCategory(e.Folder, e.Name ?? "menu_" + e.Folder, e.FallbackName ?? e.Folder, colour, art, e.Order ?? categories.Count));
        }

        return categories.OrderBy(c => c.Order).ToList();
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9_-]*$")]
    private static partial Regex PlainName();

    [GeneratedRegex("^#[0-9a-fA-F]{6}$")]
    private static partial Regex ColourText();

    private sealed record CategoryFile(List<Entry>? Categories);

    // Made at build time, so a trimmed program reads the file the same way.
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(CategoryFile))]
    private sealed partial class CategoryJson : JsonSerializerContext;

    private sealed record Entry(string? Folder, string? Name, string? FallbackName, string? Colour, string? Art, int? Order);
}
