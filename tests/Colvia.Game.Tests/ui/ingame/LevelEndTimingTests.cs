using Colvia.Data;
using Colvia.Engine.Particles;
using Colvia.SceneManagement;
using Xunit.Abstractions;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>From done to the level end the child always sees something move, and is never held on a still screen.</summary>
public sealed class LevelEndTimingTests : GameRoad
{
    private readonly ITestOutputHelper _output;

    public LevelEndTimingTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(0.0)]
    [InlineData(6.0)]
    public void Touches_are_blocked_only_while_confetti_falls_or_the_level_end_comes_in(double saveHeldSeconds)
    {
        Boot();
        Open(Tables(0)[0]);

        // A slow disk: the file writers are kept busy, so the thumbnail is late.
        using var writersBusy = new ManualResetEventSlim(saveHeldSeconds == 0);
        HoldFileWriters(writersBusy);
        var pressed = World.Time.Time;
        Ui.ButtonApply();
        double? lastConfetti = null, opened = null, free = null;
        var stillAndBlocked = new List<double>();
        for (var frame = 0; frame < 60 * 15 && free is null; frame++)
        {
            if (World.Time.Time - pressed >= saveHeldSeconds)
            {
                writersBusy.Set();
            }

            FrameAfterBackground(writersBusy.IsSet);
            var t = World.Time.Time - pressed;
            var confetti = VisibleConfetti() > 0;
            lastConfetti = confetti ? t : lastConfetti;
            opened ??= Ui.levelEndPanel.IsOpen ? t : null;
            free ??= opened is not null && !Blocker.ActiveSelf ? t : null;
            if (Blocker.ActiveSelf && !confetti && opened is null)
            {
                stillAndBlocked.Add(t);
            }
        }

        _output.WriteLine(System.FormattableString.Invariant($"save held {saveHeldSeconds} s: last confetti in view {lastConfetti:0.00} s, level end opens {opened:0.00} s, touches free {free:0.00} s"));
        Assert.True(free is not null, "the level end opened and gave touches back");
        Assert.True(stillAndBlocked.Count == 0, $"still and blocked at {string.Join(", ", stillAndBlocked.Take(5).Select(t => t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} s");
        Assert.True(opened >= saveHeldSeconds, "the level end waits for the thumbnail");
        Assert.True(lastConfetti >= opened, $"the confetti ended at {lastConfetti:0.00} s, before the level end at {opened:0.00} s");
    }

    /// <summary>Confetti pieces inside the view that can still be seen (not faded out).</summary>
    private int VisibleConfetti()
    {
        var holder = ParticleSpawner.Instance!.levelEndParticleData.ParticleHolder;
        var camera = CameraController.Instance!;
        var (low, high) = (camera.BottomLeftWorldPos, camera.TopRightWorldPos);
        if (holder == null || !holder.ActiveInHierarchy)
        {
            return 0;
        }

        return holder.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.Particles.Count(p =>
            p.Alpha(e.FadeFraction) > 0.1f && p.Position.X > low.X && p.Position.X < high.X && p.Position.Y > low.Y && p.Position.Y < high.Y));
    }

    private static void HoldFileWriters(ManualResetEventSlim release)
    {
        using var started = new CountdownEvent(FileWorkScheduler.Shared.MaximumConcurrencyLevel);
        for (var k = 0; k < started.InitialCount; k++)
        {
            _ = Task.Factory.StartNew(() => { started.Signal(); release.Wait(); }, CancellationToken.None, TaskCreationOptions.None, FileWorkScheduler.Shared);
        }

        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
    }

    // The save's files are written in the background while the game's clock runs on: a frame waits for work that has
    // posted nothing yet, as the real clock would, so game time does not run ahead of the disk.
    private void FrameAfterBackground(bool diskFree)
    {
        var queue = World.MainThread;
        for (var napped = 0; diskFree && queue.BackgroundWorkInFlight > 0 && queue.Count == 0 && napped < 200; napped++)
        {
            Thread.Sleep(1);
        }

        Tick();
    }
}
