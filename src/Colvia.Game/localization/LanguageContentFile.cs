/*
 * Builds the language content from a JSON file. Load parses the text and hands the root to Parse,
 * which makes one sheet for each entry with a name, in file order. Contents gathers the texts of a
 * sheet, and Text treats a missing value and one of the wrong type alike, as null, so a faulty
 * entry does not stop the rest.
 */
using System.Text.Json;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Localization;

/// <summary>
/// Reads the language sheets from their JSON file: <c>{"languageSheets": [{"language", "languageIcon", "contents": [{"title", "content"}]}]}</c>.
/// Icons are paths relative to the content folder, turned into sprites by the given loader.
/// </summary>
public static class LanguageContentFile
{
    /// <summary>The content read from the file, or null (with an error) when it cannot be read at all; broken entries are skipped.</summary>
    public static LanguageContent? Load(string filePath, Func<string, Sprite?> loadIcon)
    {
        try
        {
            // The elements are readable only until the document is disposed, so Parse has to take
            // everything out of them before it returns.
            using var document = JsonDocument.Parse(File.ReadAllText(filePath));
            return Parse(document.RootElement, loadIcon, filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Only failed file access and malformed JSON are handled here; other exceptions,
            // including those from the icon loader, reach the caller.
            Log.Error($"Language content '{filePath}' could not be read: {e.Message}");
            return null;
        }
    }

    private static LanguageContent? Parse(JsonElement root, Func<string, Sprite?> loadIcon, string filePath)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("languageSheets", out var sheets)
            || sheets.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Language content '{filePath}' has no 'languageSheets' list.");
            return null;
        }

        var result = new List<LanguageSheet>();
        foreach (var sheet in sheets.EnumerateArray())
        {
            var language = Text(sheet, "language");
            // An entry that is not an object ends up here too, since Text gives null for it.
            if (string.IsNullOrEmpty(language))
            {
                Log.Warning($"Language content '{filePath}': a sheet without a language name was skipped.");
                continue;
            }

            var icon = Text(sheet, "languageIcon");
            result.Add(DataAsset.Create<LanguageSheet>(s =>
            {
                s.Name = language;
                s.language = language;
                // The loader is not called without a path, and a sheet without an icon is still
                // kept.
                s.languageIcon = string.IsNullOrEmpty(icon) ? null : loadIcon(icon);
                s.contents = Contents(sheet);
            }));
        }

        return DataAsset.Create<LanguageContent>(c =>
        {
            c.Name = "LanguageContent";
            // An empty list gives content without sheets, not null.
            c.languageSheets = result.ToArray();
        });
    }

    private static LanguageSheetContent[] Contents(JsonElement sheet)
    {
        if (sheet.ValueKind != JsonValueKind.Object
            || !sheet.TryGetProperty("contents", out var contents)
            || contents.ValueKind != JsonValueKind.Array)
        {
            return [];
        }

        // Both values must be strings, though empty ones pass. Duplicate titles stay in file
        // order, on which LanguageSheet.GetContent relies to let the later one win.
        return contents.EnumerateArray()
            .Select(e => (Title: Text(e, "title"), Content: Text(e, "content")))
            .Where(e => e.Title is not null && e.Content is not null)
            .Select(e => new LanguageSheetContent(e.Title!, e.Content!))
            .ToArray();
    }

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
