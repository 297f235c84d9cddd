/*
 * Checks when routines resume, who can stop them, and how frame work relates to threads and
 * clocks. The tests drive the world by hand with Tick, one fixed step of a sixtieth of a second
 * per frame, and Steps logs the frame number at which each part of a routine runs. Comparing that
 * log with an expected list pins down both the order and the exact frame.
 */
using Colvia.Engine;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Timing;

public sealed class RoutineTests : WorldTest
{
    private readonly List<string> _steps = new();

    /// <summary>
    /// An iterator body does not run until it is first advanced, so "start" records when the
    /// scheduler took the first step, not when Steps was called. An entry for a wait is added on
    /// resuming from it, so a wait that never ends leaves no entry.
    /// </summary>
    private IEnumerator<Wait> Steps(params Wait[] waits)
    {
        _steps.Add($"start@{World.Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            _steps.Add($"{w.Kind}@{World.Time.FrameCount}");
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_next_frame_resumes_on_the_following_frame()
    {
        var owner = Make().AddComponent<Probe>();
        owner.StartRoutine(Steps(Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(new[] { "start@0" }, _steps);
        Tick(3);
        Assert.Equal(new[] { "start@0", "NextFrame@1", "NextFrame@2" }, _steps);
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.5, 30)]
    [InlineData(1.5, 90)]
    public void Timed_wait_resumes_on_the_first_frame_at_which_the_time_has_passed(double seconds, int frame)
    {
        World.StartRoutine(Steps(Wait.Seconds(seconds)));
        // Stops one frame short: for 0.5 seconds that is 29 frames, with the thirtieth expected to
        // resume it. A wait of zero still takes one frame, since Tick(0) runs none.
        Tick(frame - 1);
        Assert.Single(_steps);
        Tick();
        Assert.Equal($"Seconds@{frame}", _steps[^1]);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_after_updates()
    {
        var probe = Make().AddComponent<Probe>();
        Tick();
        probe.StartRoutine(Steps(Wait.EndOfFrame));
        // The routine was started between frames, after frame 1 had ended, so its end-of-frame
        // wait belongs to frame 2.
        Assert.Single(_steps);
        Tick();
        Assert.Equal("EndOfFrame@2", _steps[^1]);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_but_disabling_the_component_does_not()
    {
        var a = Make("a").AddComponent<Probe>();
        var b = Make("b").AddComponent<Probe>();
        var ra = a.StartRoutine(Steps(Wait.NextFrame));
        var rb = b.StartRoutine(Steps(Wait.NextFrame));
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Tick();
        Assert.False(ra.IsRunning);
        // Neither routine is running now, but for different reasons: the first was stopped and the
        // second finished. Only the single "NextFrame@1" entry below tells them apart.
        Assert.False(rb.IsRunning);
        Assert.Equal(new[] { "start@0", "start@0", "NextFrame@1" }, _steps);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error()
    {
        var p = Make().AddComponent<Probe>();
        p.SceneObject.SetActive(false);
        var r = p.StartRoutine(Steps());
        Assert.False(r.IsRunning);
        Assert.Empty(_steps);
        Assert.Single(Errors);
    }

    [Fact]
    public void Waiting_for_another_routine_or_a_condition()
    {
        var flag = false;
        var inner = World.StartRoutine(Steps(Wait.Until(() => flag)));
        World.StartRoutine(Steps(Wait.ForRoutine(inner)));
        Tick(2);
        Assert.Equal(2, _steps.Count);
        flag = true;
        Tick(2);
        // The flag is seen in frame 3, and the routine waiting for the inner one resumes in that
        // same frame rather than one later.
        Assert.Equal(new[] { "start@0", "start@0", "Until@3", "Routine@3" }, _steps);
    }

    [Fact]
    public async Task Main_thread_work_posted_from_a_background_task_runs_at_the_next_frame()
    {
        var ranOn = -1L;
        var thread = -1;
        var world = World;
        await Task.Run(() => world.MainThread.Post(() =>
        {
            ranOn = world.Time.FrameCount;
            thread = Environment.CurrentManagedThreadId;
        }));
        // The task has finished by now, but posting only queues the action; it runs inside the
        // next Tick, on the thread that calls Tick.
        Assert.Equal(-1, ranOn);
        var mainThread = Environment.CurrentManagedThreadId;
        Tick();
        Assert.Equal(1, ranOn);
        Assert.Equal(mainThread, thread);
    }

    [Fact]
    public void Game_time_and_real_time_are_separate_clocks()
    {
        Tick(6);
        // Moving the clock without a frame changes real time only: six frames give 0.1 seconds of
        // game time, while real time reads 0.1 + 5.
        Clock.Advance(5);
        Assert.Equal(0.1, World.Time.Time, 5);
        Assert.Equal(5.1, World.Time.RealTime, 5);
        Assert.Equal(Step, World.Time.DeltaTime);
    }
}
