namespace Colvia.Engine;

/// <summary>
/// A routine: an iterator stepped by the frame loop. Its first step runs at once when started;
/// later steps run when the wait it yielded is over. A routine owned by a component stops when the
/// component's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;
    private Wait _wait;
    private long _suspendedFrame;
    private double _resumeAt;

    internal Routine(IEnumerator<Wait> body, Component? owner)
    {
        _body = body;
        Owner = owner;
    }

    /// <summary>The component that runs the routine, if any.</summary>
    public Component? Owner { get; }

    /// <summary>True until the routine has finished or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => _wait.Kind == WaitKind.EndOfFrame;

    /// <summary>Stops the routine; it never steps again.</summary>
    public void Stop() => IsRunning = false;

    internal void Step(World world)
    {
        if (!IsRunning)
        {
            return;
        }

        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception e)
        {
            IsRunning = false;
            Log.Error("A routine failed: " + e);
            return;
        }

        if (!more)
        {
            IsRunning = false;
            return;
        }

        _wait = _body.Current;
        _suspendedFrame = world.Time.FrameCount;
        _resumeAt = _wait.Kind switch
        {
            WaitKind.Seconds => world.Time.Time + _wait.SecondsToWait,
            WaitKind.RealSeconds => world.Time.RealTime + _wait.SecondsToWait,
            _ => 0,
        };
    }

    /// <summary>Whether the routine may take its next step in the frame phase after updates.</summary>
    internal bool IsDue(World world)
    {
        if (!IsRunning || world.Time.FrameCount <= _suspendedFrame)
        {
            return false;
        }

        return _wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => world.Time.Time >= _resumeAt - 1e-9,
            WaitKind.RealSeconds => world.Time.RealTime >= _resumeAt,
            WaitKind.Until => _wait.Condition!(),
            WaitKind.Routine => _wait.Other is null || !_wait.Other.IsRunning,
            _ => false,
        };
    }
}
