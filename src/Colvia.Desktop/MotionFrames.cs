using System.Globalization;
using Colvia.Engine;
using Colvia.Engine.Particles;
using Colvia.Engine.Tweening;

namespace Colvia.Desktop;

/// <summary>
/// The frame report split by what was moving: confetti falling, a panel or screen gliding (a tween), or
/// anything else that was drawn (a stroke, a tap). For each it counts the frames in which that moved and how
/// many of them were drawn (every one should be), the time between one drawn frame and the next (what the
/// eye sees; a 60th skipped shows as over 25 ms) and each frame's own work from its update to its present
/// (over 16.7 ms it missed its 60th), and that work in its three parts: the world's update, handing the
/// frame to the GPU (our drawing calls and the driver's setup), and the present (the driver finishing the
/// pixels: with a software rasteriser, most of the drawing happens here).
/// </summary>
internal sealed class MotionFrames
{
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const double SkippedFrameMs = 1.5 * FrameBudgetMs;
    private readonly Kind[] _kinds = [new("while confetti falls"), new("while a panel or screen glides"), new("other drawn frames")];
    private Kind? _current;
    private Kind? _previousDrawn;
    private double _lastPresent = double.NaN;
    private double _frameStart;
    private double _updated;
    private double _submitted;
    private readonly List<string> _rows = ["at_s,moving,shown_apart_ms,update_ms,drawing_calls_ms,present_ms"];

    /// <summary>Called as a frame's update starts.</summary>
    public void BeginFrame(double now) => _frameStart = now;

    /// <summary>Called after the world's tick: notes what is moving in this frame.</summary>
    public void Classify(World world, double now)
    {
        _updated = now;
        _current = ParticleRunner.Of(world).Busy.Count > 0 ? _kinds[0] : TweenRunner.Of(world).Count > 0 ? _kinds[1] : null;
        if (_current is not null)
        {
            _current.Moving++;
        }
    }

    /// <summary>Called when the frame's drawing calls are made, before it is presented.</summary>
    public void Submitted(double now) => _submitted = now;

    /// <summary>Called when the frame is not drawn.</summary>
    public void Skipped()
    {
        _previousDrawn = null;
        _lastPresent = double.NaN;
    }

    /// <summary>Called once the drawn frame is presented.</summary>
    public void Presented(double now)
    {
        var kind = _current ?? _kinds[2];
        if (_current is not null)
        {
            kind.Drawn++;
        }

        kind.Work.Add((now - _frameStart) * 1000);
        kind.Update.Add((_updated - _frameStart) * 1000);
        kind.Submit.Add((_submitted - _updated) * 1000);
        kind.Present.Add((now - _submitted) * 1000);
        // The interval belongs to this frame's kind only when the frame before it was drawn as well.
        var apart = _previousDrawn is not null && !double.IsNaN(_lastPresent) ? (now - _lastPresent) * 1000 : double.NaN;
        if (!double.IsNaN(apart))
        {
            kind.Shown.Add(apart);
        }

        _rows.Add(string.Create(CultureInfo.InvariantCulture, $"{now:0.0000},{Array.IndexOf(_kinds, kind)},{apart:0.00},{(_updated - _frameStart) * 1000:0.00},{(_submitted - _updated) * 1000:0.00},{(now - _submitted) * 1000:0.00}"));

        _previousDrawn = kind;
        _lastPresent = now;
    }

    /// <summary>Every drawn frame, one comma-separated row each (moving: 0 confetti, 1 a glide, 2 other), for looking into a slow stretch.</summary>
    public IReadOnlyList<string> Rows => _rows;

    /// <summary>Six lines per kind of motion.</summary>
    public IEnumerable<string> Report()
    {
        foreach (var kind in _kinds)
        {
            var drawn = kind == _kinds[2] ? "" : string.Create(CultureInfo.InvariantCulture, $": drawn {kind.Drawn} of {kind.Moving} frames");
            yield return kind.Name + drawn;
            yield return "  " + kind.Shown.Report("shown apart", SkippedFrameMs);
            yield return "  " + kind.Work.Report("work from update to present", FrameBudgetMs);
            yield return "    " + kind.Update.Report("of which the update");
            yield return "    " + kind.Submit.Report("of which the drawing calls");
            yield return "    " + kind.Present.Report("of which the present");
        }
    }

    private sealed class Kind(string name)
    {
        public string Name { get; } = name;

        public int Moving { get; set; }

        public int Drawn { get; set; }

        public FrameStats Shown { get; } = new() { WarmUp = 0 };

        public FrameStats Work { get; } = new() { WarmUp = 0 };

        public FrameStats Update { get; } = new() { WarmUp = 0 };

        public FrameStats Submit { get; } = new() { WarmUp = 0 };

        public FrameStats Present { get; } = new() { WarmUp = 0 };
    }
}
