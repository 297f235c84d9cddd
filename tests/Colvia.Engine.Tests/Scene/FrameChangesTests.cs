/*
 * Checks which events mark the world as changed, and so ask for a frame to be drawn, and which
 * leave it at rest. World.Changes.Take reports whether anything was marked and clears the mark, so
 * each check covers only what happened since the previous Take. Tests therefore settle the world
 * or drain the mark first, do one thing, then take again.
 */
using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Input;
using Colvia.Engine.Particles;
using Colvia.Engine.Tweening;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Scene;

public sealed class FrameChangesTests : WorldTest
{
    public static TheoryData<string> Movers => new() { "tween", "particles", "routine every frame", "update hook" };

    /// <summary>Ticks until everything set up so far has settled and reports whether the last frame still changed.</summary>
    private bool SettledFrameChanged()
    {
        // Three ticks let first-frame work finish, and the Take after them discards its marks.
        // Only the fourth tick is reported.
        Tick(3);
        World.Changes.Take();
        Tick();
        return World.Changes.Take();
    }

    /// <summary>
    /// The kinds must match the strings in Movers; an unknown one would start nothing and the
    /// theory would fail on its first frame.
    /// </summary>
    private void StartMover(string kind)
    {
        var o = Make("mover");
        switch (kind)
        {
            case "tween":
                Tweens.Position(o.Transform, new Vector3(100, 0, 0), 10f);
                break;
            case "particles":
                o.AddComponent<ParticleEmitter>(e => e.EmitDuration = 10);
                break;
            case "routine every frame":
                World.StartRoutine(EveryFrame());
                break;
            case "update hook":
                o.AddComponent<Spinner>();
                break;
        }
    }

    [Fact]
    public void A_world_at_rest_asks_for_no_frame_and_a_routine_that_only_waits_changes_nothing_until_it_resumes()
    {
        var resumed = false;
        World.StartRoutine(WaitThen(2, () => resumed = true));
        // The four ticks in here must stay well short of the 2 second wait, so the routine is
        // still pending and must not mark anything.
        Assert.False(SettledFrameChanged());

        TickUntil(() => resumed);
        Assert.True(World.Changes.Take());
        Assert.False(SettledFrameChanged());
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void Something_that_moves_asks_for_every_frame(string kind)
    {
        Assert.False(SettledFrameChanged());
        StartMover(kind);
        // Taking after each tick demands a fresh mark per frame; a single mark at the start would
        // pass only the first round.
        for (var i = 0; i < 5; i++)
        {
            Tick();
            Assert.True(World.Changes.Take(), $"{kind}, frame {i}");
        }
    }

    [Fact]
    public void An_update_hook_that_moves_nothing_and_setting_what_is_already_there_ask_for_no_frame()
    {
        var o = Make();
        o.AddComponent<Idler>();
        var label = Make("label").AddComponent<Colvia.Engine.UI.TextLabel>(t => t.Text = "hello");
        Assert.False(SettledFrameChanged());

        // Assigning the current value must not mark a change, which is why no tick is needed
        // before the Take.
        o.Transform.Position = o.Transform.Position;
        label.Text = "hello";
        Assert.False(World.Changes.Take());

        label.Text = "bye";
        Assert.True(World.Changes.Take(), "text");
        o.SetActive(false);
        Assert.True(World.Changes.Take(), "deactivated");
    }

    [Fact]
    public void A_tween_asks_for_frames_until_the_one_that_shows_its_end()
    {
        var o = Make();
        Tweens.Position(o.Transform, new Vector3(100, 0, 0), 0.1f);
        // The exact comparison relies on the tween writing its end value precisely. The frame that
        // does so must still be marked, or the final position would never be shown.
        TickUntil(() => o.Transform.Position.X == 100);
        Assert.True(World.Changes.Take());
        Assert.False(SettledFrameChanged());
    }

    [Fact]
    public async Task Pixels_written_in_another_worlds_flow_leave_this_world_at_rest()
    {
        Assert.False(SettledFrameChanged());

        // The texture names no world, so its Apply has to find the one belonging to the flow it
        // runs in. The world created inside the task must be marked and the test's own world must
        // not.
        var otherMarked = await Task.Run(() =>
        {
            using var other = new World();
            other.Changes.Take();
            new Texture(4, 4).Apply();
            return other.Changes.Take();
        });

        Assert.True(otherMarked);
        Assert.False(World.Changes.Take());
    }

    [Fact]
    public void Written_pixels_posted_work_input_and_builds_each_ask_for_a_frame()
    {
        Assert.False(SettledFrameChanged());
        var texture = new Texture(4, 4);
        // Drops any mark left by creating the texture, so the next one can only come from writing
        // its pixels.
        World.Changes.Take();
        texture.SetPixel32(1, 1, new Color32(255, 0, 0, 255));
        texture.Apply();
        Assert.True(World.Changes.Take(), "pixels");

        // The action does nothing, so it is the running of posted work that counts, not its
        // effect.
        World.MainThread.Post(() => { });
        Tick();
        Assert.True(World.Changes.Take(), "posted work");

        EventSystem.Current.PointerDown(-1, new Vector2(5, 5));
        Assert.True(World.Changes.Take(), "pointer");
        EventSystem.Current.PointerUp(-1, new Vector2(5, 5));
        // Clears what the release marked, so that the build is measured alone.
        World.Changes.Take();

        World.Build(() => Make("built"));
        Assert.True(World.Changes.Take(), "build");
        Assert.False(SettledFrameChanged());
    }

    /// <summary>
    /// Never ends, so it resumes on every tick; that alone must count as a change even though it
    /// moves nothing.
    /// </summary>
    private static IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator<Wait> WaitThen(double seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private sealed class Idler : Component
    {
        protected internal override void Update()
        {
        }
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.Position += Vector3.UnitX;
    }
}
