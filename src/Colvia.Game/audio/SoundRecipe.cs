namespace QumoTools.AudioManagement;

/// <summary>
/// One of the game's own sounds as data: its name, how its samples are made and at what rate, which
/// volume it follows, whether it loops and how loud it may be. <see cref="GameSounds.Recipes"/> lists them all.
/// </summary>
public sealed record SoundRecipe(string Name, int SampleRate, AudioClipType Type, bool Loop, float MaxVolume, Func<int, float[]> Make);
