using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Localization;

/// <summary>The texts of one language and the flag shown for it.</summary>
public sealed class LanguageSheet : DataAsset
{
    public string language = "";
    public Sprite? languageIcon;
    public LanguageSheetContent[] contents = [];

    public string Language => language;

    public Sprite? LanguageIcon => languageIcon;

    /// <summary>The text for the key; a later entry with the same key wins.</summary>
    public string? GetContent(string title)
    {
        string? found = null;
        foreach (var entry in contents ?? [])
        {
            if (string.Equals(entry.Title, title, StringComparison.Ordinal))
            {
                found = entry.Content;
            }
        }

        return found;
    }
}
