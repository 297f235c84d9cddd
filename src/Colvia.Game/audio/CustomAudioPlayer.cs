using Colvia.Engine;
using Colvia.UserInterface;

namespace QumoTools.AudioManagement;

/// <summary>Plays one configured clip when asked (a button's click sound).</summary>
public sealed class CustomAudioPlayer : Component, IClickSound
{
    public CustomAudioClip? customAudioClip;

    public void Play() => customAudioClip?.Play();
}
