namespace Colvia.Engine;

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Keeps every line in memory (for tests), optionally passing it on to another sink.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly ILogSink? _next;

    /// <summary>Creates a sink that keeps lines and, when given, forwards them.</summary>
    public MemoryLogSink(ILogSink? next = null) => _next = next;

    /// <summary>A snapshot of the lines written so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>The messages written at the given level, in order.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, message));
        }

        _next?.Write(level, message);
    }
}
