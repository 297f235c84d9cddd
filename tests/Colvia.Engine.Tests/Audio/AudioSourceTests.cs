/*
 * Checks that a source keeps its own play time from the game clock and passes volume, looping and
 * stopping on to a backend's voice. Source builds a component with a silent clip of a chosen
 * length. Where a test calls AudioOutput.Use, it does so before Play, so that the recording
 * backend receives the voice and the test can inspect it.
 */
using Colvia.Engine;
using Colvia.Engine.Audio;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Audio;

public sealed class AudioSourceTests : WorldTest
{
    private readonly RecordingBackend _backend = new();

    /// <summary>
    /// At 1000 samples a second the sample count is the length in milliseconds: 0.5 seconds gives
    /// 500 samples.
    /// </summary>
    private AudioSource Source(float seconds, bool loop = false) => Make("source").AddComponent<AudioSource>(s =>
    {
        s.Clip = new AudioClip("clip", new float[(int)(seconds * 1000)], 1000);
        s.Loop = loop;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_sounds_for_its_clip_length_in_game_time_whatever_the_backend(bool recording)
    {
        if (recording)
        {
            AudioOutput.Use(World, _backend);
        }

        var source = Source(0.5f);
        source.Play();
        TickSeconds(0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 1);
        // Brings the total to 0.55 seconds, just past the end of the 0.5 second clip.
        TickSeconds(0.3);

        Assert.False(source.IsPlaying);
        // Without the recording backend no voice is recorded, yet the source started and ended
        // just the same.
        Assert.Equal(recording ? 1 : 0, _backend.Voices.Count);
    }

    [Fact]
    public void A_looping_source_sounds_until_stopped_and_its_time_wraps()
    {
        AudioOutput.Use(World, _backend);
        var source = Source(0.5f, loop: true);
        source.Play();
        TickSeconds(1.25);

        Assert.True(source.IsPlaying);
        // After 1.25 seconds a 0.5 second clip has gone round twice and is 0.25 into its third
        // round.
        Assert.InRange(source.Time, 0.2f, 0.3f);
        Assert.True(_backend.Voices[0].Loop);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(_backend.Voices[0].Stopped);
    }

    /// <summary>
    /// NaN needs its own case: it fails every comparison, so a plain clamp such as Math.Clamp would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_reach_the_voice_clamped(float set, float heard)
    {
        AudioOutput.Use(World, _backend);
        var source = Source(1);
        source.Play();
        // Set after Play and read with no tick between, so the change has to reach the running
        // voice at once.
        source.Volume = set;

        Assert.Equal(heard, _backend.Voices[0].Volume);
    }

    [Fact]
    public void Deactivating_the_object_silences_the_source()
    {
        AudioOutput.Use(World, _backend);
        // Looping, so that the source cannot have ended by itself.
        var source = Source(1, loop: true);
        source.Play();
        source.SceneObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.True(_backend.Voices[0].Stopped);
    }

    /// <summary>
    /// Plays nothing and keeps each voice in the order asked for, so a test reads the first one as
    /// Voices[0].
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<Voice> Voices { get; } = new();

        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            var voice = new Voice { Volume = volume, Loop = loop };
            Voices.Add(voice);
            return voice;
        }

        public sealed class Voice : IAudioVoice
        {
            public float Volume { get; set; }

            public bool Loop { get; init; }

            /// <summary>
            /// Goes from false to true only, so a stop stays visible however much later the test
            /// looks.
            /// </summary>
            public bool Stopped { get; private set; }

            public void SetVolume(float volume) => Volume = volume;

            public void Stop() => Stopped = true;
        }
    }
}
