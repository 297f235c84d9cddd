using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.Localization;

/// <summary>Puts the current language's text for its key into the plain label beside it; a missing text leaves the label as it was.</summary>
public sealed class LocalizedText : Component
{
    public string sheetContentTitle = "";

    private TextLabel? _text;

    public void SetText()
    {
        var text = Language.GetContent(sheetContentTitle);
        if (!string.IsNullOrEmpty(text) && _text is not null)
        {
            _text.Text = text;
        }
    }

    protected override void OnCreated() => _text = SceneObject.GetComponents<TextLabel>().FirstOrDefault(t => t is not RichTextLabel);

    protected override void OnEnabled()
    {
        SetText();
        Language.OnLanguageChanged += SetText;
    }

    protected override void OnDisabled() => Language.OnLanguageChanged -= SetText;
}
