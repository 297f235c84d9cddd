namespace Colvia.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for following a session; nothing is wrong.</summary>
    Info,

    /// <summary>Something went wrong and the game carried on (a file not read, a default used).</summary>
    Warning,

    /// <summary>A fault in the game itself (a step or a listener that threw): a bug to mend.</summary>
    Error,
}

/// <summary>Where log lines go: the console in the game, a list in tests.</summary>
public interface ILogSink
{
    /// <summary>Writes one line. May be called from any thread.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The one logging front end: writes to the current world's sink, or to the console when no world exists.</summary>
public static class Log
{
    private static readonly ILogSink _fallback = new ConsoleLogSink();

    /// <summary>The sink lines go to right now.</summary>
    public static ILogSink Sink => World.CurrentOrNull?.LogSink ?? _fallback;

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Sink.Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    /// <summary>The most characters of a value from outside the game (a file, a setting) that a log line quotes.</summary>
    public const int QuoteLength = 80;

    /// <summary>A value from outside the game as a log line shows it: its first characters, and its length when cut.</summary>
    public static string Quote(string? value) =>
        value is null ? "" : value.Length <= QuoteLength ? value : value[..QuoteLength] + "… (" + value.Length + " characters)";
}
