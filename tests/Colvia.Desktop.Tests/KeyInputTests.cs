using Microsoft.Xna.Framework.Input;

namespace Colvia.Desktop.Tests;

/// <summary>Key events from SDL's event watch on their way to the frames that read the keyboard (no window needed).</summary>
public sealed class KeyInputTests
{
    /// <summary>
    /// Ctrl+Z as one instant chord (ctrl down, z down, z up, ctrl up), its events falling across frames in each
    /// of the eight possible ways (bit i of <paramref name="cuts"/>: a frame ends after event i): the chord is
    /// seen whole in exactly one run of frames, and nothing is left held afterwards.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void An_instant_chord_counts_once_however_its_events_fall_across_frames(int cuts)
    {
        var input = new KeyInput();
        var chord = new (Keys Key, bool Down)[] { (Keys.LeftControl, true), (Keys.Z, true), (Keys.Z, false), (Keys.LeftControl, false) };
        var frames = new List<KeyboardState>();
        for (var i = 0; i < chord.Length; i++)
        {
            input.Report(chord[i].Key, chord[i].Down);
            if ((cuts & (1 << i)) != 0)
            {
                frames.Add(input.TakeFrame());
            }
        }

        frames.Add(input.TakeFrame());
        var after = input.TakeFrame();
        var whole = frames.Select(f => f.IsKeyDown(Keys.LeftControl) && f.IsKeyDown(Keys.Z)).ToArray();
        var presses = whole.Where((held, i) => held && (i == 0 || !whole[i - 1])).Count();
        Assert.Equal(1, presses);
        Assert.Empty(after.GetPressedKeys());
    }

    [Fact]
    public void A_key_held_over_frames_stays_down_until_it_comes_up()
    {
        var input = new KeyInput();
        input.Report(Keys.Left, true);
        Assert.True(input.TakeFrame().IsKeyDown(Keys.Left));
        Assert.True(input.TakeFrame().IsKeyDown(Keys.Left));
        input.Report(Keys.Left, false);
        Assert.True(input.TakeFrame().IsKeyDown(Keys.Left));
        Assert.False(input.TakeFrame().IsKeyDown(Keys.Left));
    }
}
