/*
 * Checks that plain and rich text labels follow the current language through the localising
 * component beside them. The constructor installs three sheets, and Plain and Rich build an object
 * with a label and its component. Labels take their text when enabled and again on each language
 * change; a disabled one does not listen.
 */
using Colvia.Engine;
using Colvia.Engine.UI;
using Colvia.Localization;
using Colvia.Testing;

namespace Colvia.Game.Tests.Localization;

public sealed class LocalizedLabelTests : WorldTest
{
    public LocalizedLabelTests()
    {
        // Each text reads as language plus title, such as "german hello", so an assertion shows
        // which sheet it came from. A null title makes a sheet without texts, as turkish has.
        static LanguageSheet Sheet(string language, string? title) => DataAsset.Create<LanguageSheet>(s =>
        {
            s.language = language;
            s.contents = title is null ? [] : [new LanguageSheetContent(title, language + " " + title)];
        });

        World.Resources.Register(Language.ContentPath, DataAsset.Create<LanguageContent>(c => c.languageSheets = [Sheet("english", "hello"), Sheet("german", "hello"), Sheet("turkish", null)]));
        Language.Init();
    }

    /// <summary>
    /// The label is added first with the text "authored", so a test can tell whether the localising
    /// component replaced it. The key is set while that component is being configured, before it
    /// first looks up its text.
    /// </summary>
    private static (TextLabel Label, LocalizedText Localized) Plain(string key, SceneObject? o = null)
    {
        o ??= new SceneObject("label", null, new RectTransform());
        var label = o.AddComponent<TextLabel>(t => t.Text = "authored");
        return (label, o.AddComponent<LocalizedText>(l => l.sheetContentTitle = key));
    }

    private static (RichTextLabel Label, LocalizedRichText Localized) Rich(string key)
    {
        var o = new SceneObject("rich", null, new RectTransform());
        var label = o.AddComponent<RichTextLabel>(t => t.Text = "authored");
        return (label, o.AddComponent<LocalizedRichText>(l => l.sheetContentTitle = key));
    }

    [Fact]
    public void Labels_show_their_text_when_enabled_and_follow_every_switch()
    {
        var (plain, _) = Plain("hello");
        var (rich, _) = Rich("hello");
        Assert.Equal("english hello", plain.Text);
        Assert.Equal("english hello", rich.Text);

        // Cycling follows sheet order, so one press goes from english to german.
        Language.SwitchLanguage();

        Assert.Equal("german hello", plain.Text);
        Assert.Equal("german hello", rich.Text);
    }

    [Fact]
    public void A_missing_text_keeps_the_plain_label_and_empties_the_rich_one()
    {
        var (plain, _) = Plain("hello");
        var (rich, _) = Rich("hello");
        var (missing, _) = Plain("nothing");

        // The turkish sheet is empty, so each look-up fails. The plain label keeps its last good
        // text, the rich one is cleared, and the label with an unknown key never had anything but
        // its authored text.
        Language.SwitchLanguage("turkish");

        Assert.Equal("english hello", plain.Text);
        Assert.Equal("", rich.Text);
        Assert.Equal("authored", missing.Text);
    }

    [Fact]
    public void A_disabled_label_catches_up_when_enabled_and_never_registers_twice()
    {
        var (plain, localized) = Plain("hello");

        plain.SceneObject.SetActive(false);
        Language.SwitchLanguage("german");
        Assert.Equal("english hello", plain.Text);

        // Each pass must register and unregister once. A listener left behind would show in the
        // count of 0 below, and a double one in the count of 1.
        for (var i = 0; i < 3; i++)
        {
            plain.SceneObject.SetActive(true);
            plain.SceneObject.SetActive(false);
        }

        Assert.Equal(0, Language.ChangedListenerCount);
        plain.SceneObject.SetActive(true);
        Assert.Equal("german hello", plain.Text);
        Assert.Equal(1, Language.ChangedListenerCount);

        // Text set by hand lasts only until the next switch while the component is enabled.
        plain.Text = "changed by hand";
        Language.SwitchLanguage("english");
        Assert.Equal("english hello", plain.Text);
        // Disabling just the component, with its object still active, must also stop it from
        // listening.
        localized.Enabled = false;
        plain.Text = "kept";
        Language.SwitchLanguage("german");
        Assert.Equal("kept", plain.Text);
    }
}
