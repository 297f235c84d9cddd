/*
 * Follows sound clips through the manager: taking a source from the pool, setting its volume,
 * ending or stopping it, and giving it back. Tests play a clip, tick the world for a known time
 * and then compare the clip's active sources with the manager's pool and list of active clips.
 * Stored volumes are written to the world's settings before StartManager, so the manager meets
 * them as it would after a restart. Several tests look for an earlier play that interferes with a
 * later one.
 */
using Colvia.Engine;
using QumoTools.AudioManagement;

namespace Colvia.Game.Tests.Audio;

public sealed class CustomAudioManagerTests : AudioWorld
{
    [Fact]
    public void A_new_source_plays_at_the_user_volume_times_the_clip_maximum()
    {
        World.Settings.SetFloat(SfxKey, 0.8f);
        StartManager();
        var clip = Clip(maxVolume: 0.5f);
        clip.Play();

        // The volume is 0.8 × 0.5 = 0.4. The change below must reach the source that is already
        // playing: 0.2 × 0.5 = 0.1.
        Assert.Equal(0.4f, Assert.Single(clip.ActiveSources).Volume, 5);
        Settings.SetSfxVolume(0.2f);
        Assert.Equal(0.1f, clip.ActiveSources[0].Volume, 5);
    }

    [Theory]
    [InlineData(1.7f, 1.7f, 0.5f)]
    [InlineData(-3f, -3f, 0f)]
    public void Stored_volumes_out_of_range_are_clamped_where_they_are_used(float stored, float read, float sourceVolume)
    {
        World.Settings.SetFloat(SfxKey, stored);
        StartManager();
        var clip = Clip(maxVolume: 0.5f);
        clip.Play();

        // The setting reports the stored number unchanged, and only the source's volume uses the
        // clamped one: 1.7 counts as 1 and gives 0.5, while -3 counts as 0.
        Assert.Equal(read, Settings.SFXVolume);
        Assert.Equal(sourceVolume, clip.ActiveSources[0].Volume, 5);
    }

    [Theory]
    [InlineData("1e39", 1f)]
    [InlineData("-1e39", 0f)]
    [InlineData("0.3", 0.3f)]
    [InlineData("\"NaN\"", 0.5f)]
    [InlineData("true", 0.5f)]
    public void A_settings_file_with_a_volume_out_of_every_range_still_loads_and_saves(string json, float read)
    {
        var path = Path.Combine(Temp.Path, "odd.json");
        File.WriteAllText(path, "{\"v\":{\"type\":\"float\",\"value\":" + json + "},\"other\":{\"type\":\"int\",\"value\":1}}");
        var store = new SettingsStore(path);

        // 1e39 is beyond the range of a float, so it ends at the nearer limit, 1 or 0. A value
        // that is no number at all gives the default 0.5.
        Assert.Equal(read, CustomAudioSettings.ReadVolume(store, "v"));
        // Changing another key makes the store dirty, so Save has to write the file with the odd
        // value still in it.
        store.SetInt("other", 2);
        store.Save();
        Assert.Equal(2, new SettingsStore(path).GetInt("other"));
    }

    [Fact]
    public void Stored_volumes_that_are_not_numbers_read_as_the_default_and_whole_numbers_count()
    {
        World.Settings.SetString(SfxKey, "loud");
        World.Settings.SetInt(MusicKey, 0);
        StartManager();

        // The text "loud" falls back to 0.5 with a warning that names the key, while the stored
        // int 0 is a real volume and must not be taken for a missing one.
        Assert.Equal(0.5f, Settings.SFXVolume);
        Assert.Equal(0f, Settings.MusicVolume);
        Assert.Contains(Warnings, w => w.Contains(SfxKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_plays_of_one_clip_end_separately()
    {
        StartManager();
        var clip = Clip(seconds: 1f);
        clip.Play();
        var first = clip.ActiveSources[0];
        TickSeconds(0.5);
        clip.Play();
        var second = clip.ActiveSources[1];

        TickSeconds(0.65);
        // The first play began 1.15 seconds ago and is over; the second is only 0.65 seconds old.
        // The clip stays listed as active until its last source has ended.
        Assert.Same(second, Assert.Single(clip.ActiveSources));
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Contains(clip, Manager.ActiveSfxClips);

        TickSeconds(0.5);
        Assert.Empty(clip.ActiveSources);
        Assert.DoesNotContain(clip, Manager.ActiveSfxClips);
        Assert.Equal(2, Manager.PooledSources);
    }

    [Fact]
    public void Play_with_a_delay_returns_a_silent_source_and_starts_it_a_tenth_after_the_delay()
    {
        StartManager();
        var clip = Clip(seconds: 1f);
        var start = World.Time.Time;
        clip.Play(2f);
        var source = Assert.Single(clip.ActiveSources);

        Assert.True(source.SceneObject.ActiveSelf);
        // The source is handed out at once but stays silent. The limit of 200 frames is about 3.3
        // seconds, enough for the start expected at 2.1.
        TickUntil(() => source.IsPlaying, maxFrames: 200);
        Assert.Equal(2.1, World.Time.Time - start, 1);
        TickSeconds(1.15);
        Assert.Empty(clip.ActiveSources);
    }

    [Fact]
    public void A_looping_clip_keeps_its_source_until_stop_returns_it()
    {
        StartManager(poolSize: 1);
        var clip = Clip(seconds: 0.5f, loop: true);
        clip.Play();
        var source = clip.ActiveSources[0];
        // Six times the clip's length, so an end-of-play timer applied to a loop would have
        // returned the source by now.
        TickSeconds(3);

        Assert.True(source.IsPlaying);
        Assert.Contains(clip, Manager.ActiveSfxClips);
        clip.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(clip.ActiveSources);
        Assert.DoesNotContain(clip, Manager.ActiveSfxClips);
        Assert.Equal(1, Manager.PooledSources);
        Assert.Same(PoolHolder, source.Transform.Parent);
    }

    [Fact]
    public void An_empty_pool_grows_by_one_source_under_the_holder()
    {
        StartManager(poolSize: 1);
        Clip().Play();
        Clip().Play();

        Assert.Equal(2, PoolHolder.ChildCount);
        // Both sources are in use: the one made at the start and the one added by the second play.
        Assert.Equal(0, Manager.PooledSources);
    }

    [Fact]
    public void The_main_music_fades_in_over_two_seconds_and_a_volume_change_meanwhile_lasts_one_frame()
    {
        World.Settings.SetFloat(MusicKey, 0.8f);
        var music = Clip(seconds: 30, type: AudioClipType.Music, loop: true, maxVolume: 0.5f);
        StartManager(music: music);
        var source = music.ActiveSources[0];

        // StartManager has already run one frame, so one step less brings the fade to about its
        // middle: half of 0.8 × 0.5 is 0.2.
        TickSeconds(1 - Step);
        Assert.Equal(0.2f, source.Volume, 2);
        Settings.SetMusicVolume(0.1f);
        Assert.Equal(0.05f, source.Volume, 3);
        // The fade writes the volume again on this frame and overrides the change. It also ends at
        // 0.4, the target taken from the volume stored at the start.
        Tick();
        Assert.True(source.Volume > 0.2f);
        TickSeconds(1.1);
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.Equal(0, World.RunningRoutines);
    }

    [Fact]
    public void A_stale_end_of_play_never_touches_a_newer_play_of_the_same_clip_and_source()
    {
        StartManager(poolSize: 1);
        var clip = Clip(seconds: 1f);
        clip.Play();
        TickSeconds(0.5);
        clip.Stop();
        // With a pool of one, this play gets the same source back, so the source alone cannot tell
        // the old play from the new one.
        clip.Play();
        var renewed = Assert.Single(clip.ActiveSources);

        // Now 1.25 seconds after the first play, its end would have come due, but the second play
        // is only 0.75 seconds old and must go on.
        TickSeconds(0.75);
        Assert.Same(renewed, Assert.Single(clip.ActiveSources));
        Assert.True(renewed.IsPlaying);
        Assert.DoesNotContain(Warnings, w => w.Contains(CustomAudioClip.AlreadyEmptiedMessage, StringComparison.Ordinal));

        TickSeconds(0.5);
        Assert.Empty(clip.ActiveSources);
    }

    [Fact]
    public void A_delayed_play_stopped_before_its_start_never_starts()
    {
        StartManager(poolSize: 1);
        var clip = Clip();
        clip.Play(1f);
        var source = clip.ActiveSources[0];
        clip.Stop();
        // Well past the one-second delay, so a start still pending after Stop would have happened
        // by now.
        TickSeconds(2);

        Assert.False(source.IsPlaying);
        Assert.Equal(1, Manager.PooledSources);
    }

    [Fact]
    public void Playing_without_a_manager_logs_the_error_and_changes_nothing()
    {
        var clip = Clip();
        clip.Play();

        Assert.Empty(clip.ActiveSources);
        Assert.Contains(CustomAudioClip.NoManagerMessage, Errors);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = StartManager();
        var second = Make("second").AddComponent<CustomAudioManager>();
        Tick();

        Assert.Same(first, CustomAudioManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
