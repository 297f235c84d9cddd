namespace Colvia.Engine;

/// <summary>What a routine waits for before its next step.</summary>
public enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Until,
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
