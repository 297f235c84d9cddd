/*
 * Keeps the chosen language of the current world and hands out its texts and flags from a content
 * asset that is loaded on first need. Init reads the stored choice and clears listeners and
 * content, so a listener added before it is lost. Both switches take a name from the content and
 * end in Apply, which records and stores it and then notifies the listeners.
 */
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Localization;

/// <summary>
/// The interface language: the current language's name (kept in the stored settings), an event after every
/// switch, and text and flag look-ups in the language content. State belongs to the current world.
/// </summary>
public static class Language
{
    public const string ContentPath = "Localization/LanguageContent";
    public const string SettingsKey = "Language";
    public const string DefaultLanguage = "english";
    internal const string LogPrefix = "<color=orange> Localization: </color> ";

    /// <summary>
    /// Setting this only changes the name in memory; Apply also stores it and raises the event.
    /// </summary>
    public static string? CurrentLanguage
    {
        get => State.CurrentLanguage;
        set => State.CurrentLanguage = value;
    }

    public static event Action? OnLanguageChanged
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    internal static int ChangedListenerCount => State.Changed?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Looked up through World.Current on each access and created on the first, so a change of
    /// world brings another state.
    /// </summary>
    private static LanguageState State => World.Current.Services.GetOrAdd(() => new LanguageState());

    public static void Init()
    {
        var state = State;
        state.Changed = null;
        state.Content = null;
        state.CurrentLanguage = World.Current.Settings.GetString(SettingsKey, DefaultLanguage);
    }

    public static void LoadContent()
    {
        State.Content = Resources.Load<LanguageContent>(ContentPath);
        if (State.Content is null)
        {
            Log.Error(LogPrefix + "The destination path does not contain a language content =>  Resources/" + ContentPath);
        }
    }

    public static string? GetContent(string title) => EnsureContent()?.GetContent(title);

    public static Sprite? GetLanguageIcon(string language) => EnsureContent()?.GetLanguageIcon(language);

    /// <summary>Moves to the next language of the content, wrapping around.</summary>
    public static void SwitchLanguage()
    {
        var content = EnsureContent();
        var next = content?.GetNextLanguageSheet(CurrentLanguage ?? "");
        // Null when, for example, the content is missing or has no sheet for the current name; the
        // language then stays as it is.
        if (next is null)
        {
            return;
        }

        Apply(next.Language);
    }

    public static void SwitchLanguage(string targetLanguage)
    {
        var content = EnsureContent();
        if (content is null)
        {
            return;
        }

        if (!content.ContainsLanguage(targetLanguage))
        {
            Log.Error(LogPrefix + "Language Content does not contain target language => " + Log.Quote(targetLanguage));
            return;
        }

        Apply(targetLanguage);
    }

    private static void Apply(string language)
    {
        var state = State;
        state.CurrentLanguage = language;
        World.Current.Settings.SetString(SettingsKey, language);
        // Raised last, because listeners such as LocalizedText look their text up at once through
        // CurrentLanguage and would otherwise get the old language.
        state.Changed?.Invoke();
    }

    private static LanguageContent? EnsureContent()
    {
        // A failed load leaves this null, so the next look-up tries again and logs the error
        // again.
        if (State.Content is null)
        {
            LoadContent();
        }

        return State.Content;
    }

    private sealed class LanguageState
    {
        public string? CurrentLanguage { get; set; }

        public Action? Changed { get; set; }

        public LanguageContent? Content { get; set; }
    }
}
