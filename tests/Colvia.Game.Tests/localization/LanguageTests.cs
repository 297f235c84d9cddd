/*
 * Exercises the static Language class: which language is current, how it is switched and stored,
 * and how texts are looked up. Install registers content made of small sheets, initialises
 * Language and then counts change events in _changes. The tests switch by cycling or by name and
 * check the current language, the stored setting, that count and the exact log messages.
 */
using Colvia.Engine;
using Colvia.Localization;
using Colvia.Testing;

namespace Colvia.Game.Tests.Localization;

public sealed class LanguageTests : WorldTest
{
    private const string Prefix = "<color=orange> Localization: </color> ";

    /// <summary>
    /// Raised by one for each change event from the listener that Install adds.
    /// </summary>
    private int _changes;

    private static LanguageSheet Sheet(string language, params (string Title, string Content)[] texts) =>
        DataAsset.Create<LanguageSheet>(s =>
        {
            s.language = language;
            s.contents = texts.Select(t => new LanguageSheetContent(t.Title, t.Content)).ToArray();
        });

    /// <summary>
    /// The listener must be added after Init, because Init drops those registered before it. A
    /// stored language has to be set before this call.
    /// </summary>
    private void Install(params LanguageSheet[] sheets)
    {
        World.Resources.Register(Language.ContentPath, DataAsset.Create<LanguageContent>(c => c.languageSheets = sheets));
        Language.Init();
        Language.OnLanguageChanged += () => _changes++;
    }

    [Fact]
    public void First_launch_uses_english_and_init_drops_earlier_listeners()
    {
        // Adds 100 so that a survivor is unmistakable: if Init kept this listener, one switch
        // would give 101 instead of 1.
        Language.OnLanguageChanged += () => _changes += 100;
        Install(Sheet("english", ("hello", "Hello")), Sheet("german", ("hello", "Hallo")));

        Assert.Equal("english", Language.CurrentLanguage);
        Assert.Equal("Hello", Language.GetContent("hello"));
        Language.SwitchLanguage();
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void Cycling_wraps_to_the_first_sheet_and_stores_the_choice()
    {
        World.Settings.SetString(Language.SettingsKey, "german");
        // The stored german is the last of three sheets, so the next one wraps round to index 0,
        // english.
        Install(Sheet("english"), Sheet("turkish"), Sheet("german"));

        Language.SwitchLanguage();

        Assert.Equal("english", Language.CurrentLanguage);
        Assert.Equal("english", World.Settings.GetString(Language.SettingsKey));
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void A_single_sheet_cycles_to_itself_and_still_announces_it()
    {
        Install(Sheet("english"));

        // The step from the only sheet leads back to it. The event is still raised each time, so
        // two presses count 2.
        Language.SwitchLanguage();
        Language.SwitchLanguage();

        Assert.Equal("english", Language.CurrentLanguage);
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void A_stored_language_missing_from_the_content_stays_and_warns_at_each_press()
    {
        World.Settings.SetString(Language.SettingsKey, "klingon");
        Install(Sheet("german"));

        // The current language has no index to step from, so a press changes nothing, raises no
        // event and warns again each time.
        Language.SwitchLanguage();
        Language.SwitchLanguage();

        Assert.Equal("klingon", Language.CurrentLanguage);
        Assert.Equal(0, _changes);
        Assert.Equal(2, Warnings.Count(w => w == Prefix + "Failed to get language index from language title"));
        Assert.Null(Language.GetContent("anything"));
        Assert.Null(Language.GetLanguageIcon("klingon"));
        Assert.Contains(Prefix + "Localization content does not contains requested language klingon", Warnings);
    }

    [Theory]
    [InlineData("share_message", "second")]
    [InlineData("Share_Message", null)]
    [InlineData("missing", null)]
    public void Look_ups_are_exact_and_a_later_duplicate_wins(string key, string? expected)
    {
        // The key occurs at positions 0 and 2 with another between them, so "second" shows that
        // the last match wins. A key that differs only in case finds nothing.
        Install(Sheet("english", ("share_message", "first"), ("other", "x"), ("share_message", "second")));

        Assert.Equal(expected, Language.GetContent(key));
    }

    [Fact]
    public void Switching_by_name_needs_the_exact_name()
    {
        Install(Sheet("english"), Sheet("german"));

        Language.SwitchLanguage("German");
        Assert.Equal("english", Language.CurrentLanguage);
        Assert.Contains(Prefix + "Language Content does not contain target language => German", Errors);

        Language.SwitchLanguage("german");
        Assert.Equal("german", Language.CurrentLanguage);
        Assert.Equal("german", World.Settings.GetString(Language.SettingsKey));
        // Counts both calls: the failed switch to "German" raised no event, and the successful one
        // raised one.
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void Missing_content_is_reported_at_every_look_up_and_nothing_changes()
    {
        // Install is left out on purpose, so there is no content to find. The three calls below
        // each log the same error once, which makes the count exactly 3.
        Language.Init();

        Assert.Null(Language.GetContent("a"));
        Language.SwitchLanguage();
        Assert.Null(Language.GetLanguageIcon("english"));

        Assert.Equal(3, Errors.Count(e => e == Prefix + "The destination path does not contain a language content =>  Resources/Localization/LanguageContent"));
        Assert.Equal("english", Language.CurrentLanguage);
    }

    [Fact]
    public void An_empty_current_language_warns_at_text_look_ups()
    {
        Install(Sheet("english", ("a", "b")));
        Language.CurrentLanguage = "";

        Assert.Null(Language.GetContent("a"));
        Assert.Contains(Prefix + "Current Language is null", Warnings);
    }
}
