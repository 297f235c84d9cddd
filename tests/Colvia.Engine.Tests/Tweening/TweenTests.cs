/*
 * Checks the length, easing, completion and cancellation of tweens, which advance as the world's
 * frames are ticked. Most tests start a tween, tick a known number of frames and then compare the
 * target with its end value. Completion actions record the game time or a name, which shows when
 * they ran and in what order.
 */
using System.Numerics;
using Colvia.Engine.Tweening;
using Colvia.Engine.UI;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Tweening;

public sealed class TweenTests : WorldTest
{
    [Fact]
    public void An_anchored_position_tween_of_half_a_second_arrives_at_half_a_second_and_calls_back_once()
    {
        var rect = RectTransform.Create("panel");
        var calls = new List<double>();
        Tweens.AnchoredPosition(rect, new Vector2(0, 800), 0.5f).OnComplete(() => calls.Add(World.Time.Time));

        // Half a second is 30 frames, so after 29 the panel must still be short of its end and the
        // action not yet called.
        Tick(29);
        Assert.NotEqual(new Vector2(0, 800), rect.AnchoredPosition);
        Assert.Empty(calls);
        Tick();
        Assert.Equal(new Vector2(0, 800), rect.AnchoredPosition);
        Assert.Equal(0.5, Assert.Single(calls), 3);
        Tick(30);
        Assert.Single(calls);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var o = Make();
        Tweens.Position(o.Transform, new Vector3(100, 0, 0), 1f);
        TickSeconds(0.5);

        // Out-quad at half time gives 1 - (1 - 0.5)² = 0.75, hence 75 of 100; a linear ease would
        // give 50.
        Assert.Equal(75, o.Transform.Position.X, 1);
    }

    [Fact]
    public void Two_tweens_on_one_target_both_run_to_their_end_and_both_call_back()
    {
        var o = Make();
        var done = new List<string>();
        Tweens.Scale(o.Transform, 0, 0.5f).OnComplete(() => done.Add("short"));
        Tweens.Scale(o.Transform, 2, 1f).OnComplete(() => done.Add("long"));

        TickSeconds(1);

        Assert.Equal(new[] { "short", "long" }, done);
        // Both tweens write the same scale, and the longer one writes last, so its end value 2
        // remains.
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_calling_back()
    {
        var o = Make();
        var called = false;
        Tweens.LocalPosition(o.Transform, Vector3.One, 0.5f).OnComplete(() => called = true);
        Tick(5);
        EngineObject.Destroy(o);
        TickSeconds(1);

        Assert.False(called);
        // The runner must also drop the tween, not merely keep it from calling back.
        Assert.Equal(0, TweenRunner.Of(World).Count);
    }

    [Fact]
    public void A_tween_started_in_a_completion_action_runs_its_full_length()
    {
        var o = Make();
        double secondDone = 0;
        Tweens.Value(0, 1, 0.25f, _ => { }).OnComplete(() =>
            Tweens.Value(0, 1, 0.25f, _ => { }, o).OnComplete(() => secondDone = World.Time.Time));

        TickSeconds(1);

        // The second tween starts at 0.25 and needs its own 0.25 seconds. Counting the frame that
        // completed the first towards it would end it about 0.017 early, outside the tolerance of
        // three decimals.
        Assert.Equal(0.5, secondDone, 3);
    }
}
