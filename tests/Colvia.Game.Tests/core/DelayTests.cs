/*
 * Checks when delayed callbacks run, counted in frames, and that one shared handler object serves
 * them all. The test world moves on only through Tick, so each expected frame number is exact. The
 * handler has to outlive scene changes and the objects that asked for a delay.
 */
using Colvia.Engine;
using Colvia.Testing;
using Velkin.DelayHandling;

namespace Colvia.Game.Tests.Core;

public sealed class DelayTests : WorldTest
{
    /// <summary>
    /// Looks in both scenes, so a duplicate is counted whether it was made persistent or left in
    /// the active scene.
    /// </summary>
    private int HandlerObjects() =>
        World.Scenes.PersistentScene.RootObjects.Concat(World.Scenes.ActiveScene.RootObjects).Count(o => o.Name == "DelayHandlerMono");

    [Fact]
    public void Frame_delays_run_on_the_right_frame_and_zero_or_less_runs_before_the_constructor_returns()
    {
        var log = new List<string>();
        _ = new Delay(0, () => log.Add("zero"));
        _ = new Delay(-3, () => log.Add("negative"));
        Assert.Equal(new[] { "zero", "negative" }, log);

        _ = new Delay(1, () => log.Add("one@" + World.Time.FrameCount));
        _ = new Delay(3, () => log.Add("three@" + World.Time.FrameCount));
        Assert.Equal(2, log.Count);
        Tick(3);
        Assert.Equal(new[] { "zero", "negative", "one@1", "three@3" }, log);
    }

    [Fact]
    public void Time_delay_runs_on_the_first_frame_at_which_the_time_has_passed_and_dispose_cancels_nothing()
    {
        var at = -1L;
        // Disposed at once, yet the callback still runs. At 60 frames a second 1.5 s is 90 frames:
        // after 89 nothing has happened, and the next tick runs it.
        new Delay(1.5f, () => at = World.Time.FrameCount).Dispose();
        Tick(89);
        Assert.Equal(-1, at);
        Tick();
        Assert.Equal(90, at);
    }

    [Fact]
    public void One_handler_object_is_made_and_reused_across_scene_changes()
    {
        World.Scenes.Register(1, "one", _ => { });
        World.Scenes.LoadSceneNow(1);
        // Five frames never pass in this test; the delay only brings the handler into being before
        // the scene is loaded again.
        _ = new Delay(5, () => { });
        var handler = DelayHandlerMono.Instance;
        Assert.Equal(1, HandlerObjects());

        World.Scenes.LoadSceneNow(1);
        var ran = false;
        _ = new Delay(1, () => ran = true);
        Tick();
        Assert.True(ran);
        Assert.Same(handler, DelayHandlerMono.Instance);
        Assert.Equal(1, HandlerObjects());
    }

    [Fact]
    public void A_second_handler_destroys_itself()
    {
        _ = new Delay(1, () => { });
        var second = new SceneObject("DelayHandlerMono").AddComponent<DelayHandlerMono>();
        // Init finds the first handler registered and destroys the newcomer's whole object,
        // leaving Instance unchanged.
        second.Init();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.NotSame(second, DelayHandlerMono.Instance);
    }

    [Fact]
    public void The_callback_runs_even_when_the_requester_is_gone()
    {
        var requester = Make("requester");
        var ran = false;
        _ = new Delay(2, () => ran = true);
        EngineObject.Destroy(requester);
        Tick(2);
        Assert.True(ran);
    }
}
