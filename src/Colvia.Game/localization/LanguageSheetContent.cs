namespace Colvia.Localization;

/// <summary>One text of a language sheet: the key the screens look up and the text in the sheet's language.</summary>
public sealed class LanguageSheetContent
{
    private string _title;
    private readonly string _content;

    public LanguageSheetContent(string title, string content)
    {
        _title = title;
        _content = content;
    }

    public string Title => _title;

    public string Content => _content;

    public void OverrideTitle(string title) => _title = title;
}
