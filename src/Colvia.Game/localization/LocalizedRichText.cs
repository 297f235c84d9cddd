using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.Localization;

/// <summary>Puts the current language's text for its key into the rich-text label beside it; a missing text empties it.</summary>
public sealed class LocalizedRichText : Component
{
    public string sheetContentTitle = "";

    private RichTextLabel? _text;

    public void SetText()
    {
        if (_text is not null)
        {
            _text.Text = Language.GetContent(sheetContentTitle) ?? "";
        }
    }

    protected override void OnCreated() => _text = GetComponent<RichTextLabel>();

    protected override void OnEnabled()
    {
        SetText();
        Language.OnLanguageChanged += SetText;
    }

    protected override void OnDisabled() => Language.OnLanguageChanged -= SetText;
}
