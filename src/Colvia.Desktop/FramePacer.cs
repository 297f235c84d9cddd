using Colvia.Engine;

namespace Colvia.Desktop;

/// <summary>
/// Holds frames to a steady rate by sleeping until each frame's start time. MonoGame's own fixed time step
/// spins through the last two milliseconds of every frame, which alone costs about a tenth of a core.
/// </summary>
internal sealed class FramePacer(IClock clock)
{
    private const double PreciseMargin = 0.0005;
    private double _nextStart = double.NaN;

    /// <summary>
    /// Called as a frame ends: sleeps until the next one is due, <paramref name="interval"/> seconds after this
    /// one was (0: no wait). <paramref name="precise"/> yields through the last half millisecond instead of
    /// trusting the sleep, which wakes up to a millisecond early or late (for frames that show motion).
    /// </summary>
    public void WaitForNextFrame(double interval, bool precise)
    {
        var now = clock.Now;
        if (interval <= 0 || double.IsNaN(_nextStart) || now - _nextStart > interval)
        {
            // No rate, the first frame, or more than a frame behind: start over from now rather than rush to catch up.
            _nextStart = now;
        }

        var sleep = _nextStart - now - (precise ? PreciseMargin : 0);
        if (sleep > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }

        while (precise && clock.Now < _nextStart)
        {
            Thread.Yield();
        }

        _nextStart += Math.Max(0, interval);
    }
}
