/*
 * Checks the rendered game sounds sample by sample, through the shared GameSounds.Current. The
 * music and the brush are tested for a click by comparing the step from the last sample back to
 * the first with the steps around it. The other tests compare the clips with GameSounds.Recipes,
 * bound their peaks, and render a second set to show that rendering is repeatable.
 */
using Colvia.Testing;
using QumoTools.AudioManagement;

namespace Colvia.Game.Tests.Audio;

public sealed class GameSoundsTests : WorldTest
{
    private static GameSounds Sounds => GameSounds.Current;

    [Fact]
    public void The_music_lasts_at_least_thirty_seconds_and_its_loop_joins_without_a_click()
    {
        var clip = Sounds.Music.AudioClip!;
        var s = clip.Samples;
        // A hundredth of a second of samples, 441 at a rate of 44,100, so only the close
        // surroundings of the seam are measured.
        var window = clip.SampleRate / 100;

        Assert.True(clip.Length >= 30, $"the loop lasts {clip.Length:0.0} s");
        Assert.True(Sounds.Music.Loop);

        // Across the seam the wave moves no more than it does between any two neighbours near it.
        var largestStepNearSeam = 0f;
        for (var i = 1; i < window; i++)
        {
            // Takes one step counted from the start and one counted back from the end: i = 1 gives
            // s[1] - s[0] and s[^1] - s[^2]. The seam itself stays out of the measure.
            largestStepNearSeam = Math.Max(largestStepNearSeam, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[^i] - s[^(i + 1)])));
        }

        var seamStep = Math.Abs(s[0] - s[^1]);
        Assert.True(seamStep <= largestStepNearSeam * 1.5f, $"seam step {seamStep}, largest step near it {largestStepNearSeam}");
        // A join without a click can still jump in loudness, so the first and last windows may
        // differ by a factor of two at most.
        Assert.InRange(Rms(s.AsSpan(0, window)) / Rms(s.AsSpan(s.Length - window)), 0.5f, 2f);
    }

    [Fact]
    public void Every_sound_leaves_headroom_and_is_not_empty()
    {
        foreach (var clip in Sounds.All)
        {
            var samples = clip.AudioClip!.Samples;
            // Swings below zero count too. A silent clip would peak at 0 and fail the lower bound.
            var peak = samples.Max(Math.Abs);
            Assert.InRange(peak, 0.3f, 0.8f);
            Assert.All(samples, v => Assert.True(float.IsFinite(v)));
        }
    }

    [Fact]
    public void Each_sound_of_the_list_is_a_clip_under_its_name_with_its_kind_loop_and_loudest_volume()
    {
        Assert.Equal(GameSounds.Recipes.Select(r => r.Name), Sounds.All.Select(c => c.Name));
        foreach (var recipe in GameSounds.Recipes)
        {
            var clip = Sounds.Clip(recipe.Name);
            Assert.Equal((recipe.Type, recipe.Loop, recipe.MaxVolume, recipe.SampleRate), (clip.AudioType, clip.Loop, clip.MaxVolume, clip.AudioClip!.SampleRate));
        }

        Assert.Contains("\"drum\"", Assert.Throws<KeyNotFoundException>(() => Sounds.Clip("drum")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sounds_are_made_the_same_every_time()
    {
        var again = GameSounds.Make();

        Assert.Equal(Sounds.Music.AudioClip!.Samples, again.Music.AudioClip!.Samples);
        Assert.Equal(Sounds.Pop.AudioClip!.Samples, again.Pop.AudioClip!.Samples);
    }

    [Fact]
    public void The_looping_brush_joins_without_a_click_too()
    {
        var s = Sounds.Brush.AudioClip!.Samples;
        // The first 400 steps serve as the measure, which needs a clip of at least 401 samples.
        var typicalStep = Enumerable.Range(1, 400).Max(i => Math.Abs(s[i] - s[i - 1]));

        Assert.True(Math.Abs(s[0] - s[^1]) <= typicalStep * 1.5f);
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var v in samples)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }
}
