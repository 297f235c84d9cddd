namespace Colvia.Engine;

/// <summary>The world's clocks as seen by game code during a frame.</summary>
public sealed class FrameTime
{
    private readonly IClock _realClock;

    internal FrameTime(IClock realClock) => _realClock = realClock;

    /// <summary>Seconds of game time since the world started, as of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds the current frame advanced by.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames ticked so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Real, monotonic seconds, read right now.</summary>
    public double RealTime => _realClock.Now;

    internal void Advance(float deltaSeconds)
    {
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        FrameCount++;
    }
}
