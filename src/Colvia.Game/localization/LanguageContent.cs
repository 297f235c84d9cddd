/*
 * Finds language sheets by name and steps through them in array order. Names are matched in
 * LanguageIndex, whose -1 the other look-ups turn into null or false. A text look-up without a
 * language takes the name from Language.CurrentLanguage, so the two classes call each other:
 * Language loads this asset, and the asset reads the current name back.
 */
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Localization;

/// <summary>Every language sheet of the game; their order is the order the language button cycles through.</summary>
public sealed class LanguageContent : DataAsset
{
    public LanguageSheet[] languageSheets = [];

    public string? GetContent(string title) => SheetFromLanguage()?.GetContent(title);

    public LanguageSheet? GetNextLanguageSheet(string currentLanguage)
    {
        var i = LanguageIndex(currentLanguage);
        if (i == -1)
        {
            Log.Warning(Localization.Language.LogPrefix + "Failed to get language index from language title");
            return null;
        }

        // The last index wraps to 0: with three sheets, 0 leads to 1 and 2 leads to 0, while a
        // single sheet leads to itself.
        return languageSheets[i == languageSheets.Length - 1 ? 0 : i + 1];
    }

    public bool ContainsLanguage(string language) => LanguageIndex(language) != -1;

    public Sprite? GetLanguageIcon(string language)
    {
        if (ContainsLanguage(language))
        {
            return SheetFromLanguage(language)?.LanguageIcon;
        }

        Log.Warning(Localization.Language.LogPrefix + "Localization content does not contains requested language " + Log.Quote(language));
        return null;
    }

    public LanguageSheet? SheetFromLanguage()
    {
        var current = Localization.Language.CurrentLanguage;
        if (string.IsNullOrEmpty(current))
        {
            Log.Warning(Localization.Language.LogPrefix + "Current Language is null");
            return null;
        }

        return SheetFromLanguage(current);
    }

    public LanguageSheet? SheetFromLanguage(string language)
    {
        var i = LanguageIndex(language);
        return i == -1 ? null : languageSheets[i];
    }

    /// <summary>
    /// Gives the first sheet whose name matches exactly, case included, or -1; a null array counts
    /// as empty and null entries are skipped.
    /// </summary>
    public int LanguageIndex(string currentLanguage)
    {
        var sheets = languageSheets ?? [];
        for (var i = 0; i < sheets.Length; i++)
        {
            if (sheets[i] is { } sheet && string.Equals(sheet.Language, currentLanguage, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
