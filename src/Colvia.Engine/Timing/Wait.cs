namespace Colvia.Engine;

/// <summary>What a routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>Resumes in the next frame's routine step.</summary>
    NextFrame,

    /// <summary>Resumes once game time (which pauses and scales) has moved on by the seconds given.</summary>
    Seconds,

    /// <summary>Resumes once real time has moved on by the seconds given, whatever the game's time scale.</summary>
    RealSeconds,

    /// <summary>Resumes after this frame's systems have run (animations and rendering included).</summary>
    EndOfFrame,

    /// <summary>Resumes in the first frame the condition holds, checked once a frame.</summary>
    Until,

    /// <summary>Resumes when another routine has ended or was stopped.</summary>
    Routine,
}

/// <summary>A typed wait yielded by a routine (<c>IEnumerator&lt;Wait&gt;</c>).</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, Routine? routine = null)
    {
        Kind = kind;
        SecondsToWait = seconds;
        Condition = condition;
        Other = routine;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds to wait, for the timed kinds.</summary>
    public double SecondsToWait { get; }

    /// <summary>The condition for <see cref="WaitKind.Until"/>.</summary>
    public Func<bool>? Condition { get; }

    /// <summary>The routine waited for, for <see cref="WaitKind.Routine"/>.</summary>
    public Routine? Other { get; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume on the first frame at which this many seconds of game time have passed (never this frame).</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume on the first frame at which this many real seconds have passed (never this frame).</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume on the first later frame at which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume on the first frame after the other routine has finished.</summary>
    public static Wait ForRoutine(Routine routine) => new(WaitKind.Routine, routine: routine);
}
