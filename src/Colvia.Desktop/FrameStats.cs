using System.Globalization;

namespace Colvia.Desktop;

/// <summary>Records frame times (between marks, or added directly) and reports median, 99th percentile, worst and how many ran over a limit.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frames = new();
    private double _last = double.NaN;

    /// <summary>Frames skipped at the start (window opening, first uploads, JIT).</summary>
    public int WarmUp { get; init; } = 60;

    public int Count => _frames.Count;

    /// <summary>Forgets what was measured so far (measurement starts here, still skipping the warm-up).</summary>
    public void Restart()
    {
        _frames.Clear();
        _last = double.NaN;
    }

    public void Mark(double now)
    {
        if (!double.IsNaN(_last))
        {
            _frames.Add((now - _last) * 1000);
        }

        _last = now;
    }

    /// <summary>Leaves the time until the next mark out (a frame that was not drawn).</summary>
    public void Break() => _last = double.NaN;

    /// <summary>Records one frame's time in milliseconds.</summary>
    public void Add(double milliseconds) => _frames.Add(milliseconds);

    /// <summary>"N frames, median …, p99 …, worst … ms", with how many took longer than <paramref name="overMs"/> when given.</summary>
    public string Report(string what, double overMs = 0)
    {
        var kept = _frames.Skip(WarmUp).Order().ToArray();
        if (kept.Length == 0)
        {
            return what + ": no frames measured";
        }

        double At(double q) => kept[Math.Min(kept.Length - 1, (int)Math.Ceiling(q * kept.Length) - 1)];
        var over = overMs > 0 ? string.Create(CultureInfo.InvariantCulture, $", over {overMs:0.0} ms {kept.Count(f => f > overMs)}") : "";
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {kept.Length} frames, median {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, worst {kept[^1]:0.00} ms{over}");
    }
}
