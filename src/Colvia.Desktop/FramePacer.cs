using Colvia.Engine;

namespace Colvia.Desktop;

/// <summary>
/// Holds frames to a steady rate by sleeping until each frame's start time. MonoGame's own fixed time step
/// spins through the last two milliseconds of every frame, which alone costs about a tenth of a core; a sleep
/// wakes up to a millisecond off, but the next frame's start stays on the schedule, so the rate holds.
/// (Yielding through the last moments instead was tried: on a busy machine a yield can give the core away
/// for several milliseconds.)
/// </summary>
internal sealed class FramePacer(IClock clock)
{
    private double _nextStart = double.NaN;

    /// <summary>Called as a frame ends: sleeps until the next one is due, <paramref name="interval"/> seconds after this one was (0: no wait).</summary>
    public void WaitForNextFrame(double interval)
    {
        var now = clock.Now;
        if (interval <= 0 || double.IsNaN(_nextStart) || now - _nextStart > interval)
        {
            // No rate, the first frame, or more than a frame behind: start over from now rather than rush to catch up.
            _nextStart = now;
        }

        var wait = _nextStart - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        _nextStart += Math.Max(0, interval);
    }
}
