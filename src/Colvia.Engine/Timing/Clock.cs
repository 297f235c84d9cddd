using System.Diagnostics;

namespace Colvia.Engine;

/// <summary>A monotonic clock in seconds.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never goes backwards.</summary>
    double Now { get; }
}

/// <summary>The real monotonic clock of the machine.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to (tests, deterministic runs).</summary>
public sealed class ManualClock : IClock
{
    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never goes backwards.");
        }

        Now += seconds;
    }
}
