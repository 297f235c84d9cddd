using Colvia.Localization;
using Colvia.Profiles;
using QumoTools.AudioManagement;

namespace Colvia.UserInterface;

/// <summary>A child's own settings: the music and sounds volumes and the language are taken along when they leave and put back when they come.</summary>
public sealed class ChildSettingsBridge(CustomAudioSettings audio) : IChildSettings
{
    public void Keep(ChildProfile leaving)
    {
        ArgumentNullException.ThrowIfNull(leaving);
        leaving.Music = audio.MusicVolume;
        leaving.Sounds = audio.SFXVolume;
        leaving.Language = Language.CurrentLanguage;
    }

    // A child who never left keeps what the game has now.
    public void Apply(ChildProfile arriving)
    {
        ArgumentNullException.ThrowIfNull(arriving);
        if (arriving.Music is { } music)
        {
            audio.SetMusicVolume(music);
        }

        if (arriving.Sounds is { } sounds)
        {
            audio.SetSfxVolume(sounds);
        }

        if (arriving.Language is { Length: > 0 } language && language != Language.CurrentLanguage)
        {
            Language.SwitchLanguage(language);
        }
    }
}
