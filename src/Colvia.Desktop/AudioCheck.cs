using Colvia.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Colvia.Desktop;

/// <summary>Finds out once whether the machine can play sound; without a device the game runs silently.</summary>
internal static class AudioCheck
{
    public static bool Available { get; private set; }

    public static void Run()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            Available = true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            Available = false;
            Log.Warning("No audio device could be opened; the game runs without sound. (" + e.Message + ")");
        }
    }
}
