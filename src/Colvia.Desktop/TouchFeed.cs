using System.Globalization;
using System.Text;

namespace Colvia.Desktop;

/// <summary>
/// Synthetic touches for tests (`--touch-feed FILE`): every frame the host reads the lines appended to the
/// file since the last frame, "down|move|up FINGER X Y" with X and Y in window pixels from the top left, and
/// queues each as an SDL finger event, so they take the same road as a touch screen's.
/// </summary>
internal sealed class TouchFeed : IDisposable
{
    private readonly FileStream _file;
    private readonly Func<PointerReport, bool> _push;
    private readonly StringBuilder _partial = new();
    private readonly byte[] _buffer = new byte[4096];

    private TouchFeed(FileStream file, Func<PointerReport, bool> push)
    {
        _file = file;
        _push = push;
    }

    /// <summary>Opens (or makes) the feed file; null with a warning when it cannot be opened.</summary>
    public static TouchFeed? Open(string path, Func<PointerReport, bool> push)
    {
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new TouchFeed(file, push);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Colvia.Engine.Log.Warning($"Touch feed '{path}' can not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses one line; null for anything that is not a finger event.</summary>
    public static PointerReport? Parse(string line, int windowWidth, int windowHeight)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4
            || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var finger)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            return null;
        }

        PointerPhase? phase = parts[0] switch
        {
            "down" => PointerPhase.Down,
            "move" => PointerPhase.Move,
            "up" => PointerPhase.Up,
            _ => null,
        };
        return phase is { } p ? PointerReport.Finger(p, finger, x / Math.Max(1, windowWidth), y / Math.Max(1, windowHeight)) : null;
    }

    /// <summary>Queues every complete line appended since the last call.</summary>
    public void Pump(int windowWidth, int windowHeight)
    {
        int read;
        while ((read = _file.Read(_buffer, 0, _buffer.Length)) > 0)
        {
            _partial.Append(Encoding.UTF8.GetString(_buffer, 0, read));
        }

        var text = _partial.ToString();
        var end = text.LastIndexOf('\n');
        if (end < 0)
        {
            return;
        }

        _partial.Remove(0, end + 1);
        foreach (var line in text[..end].Split('\n'))
        {
            if (Parse(line.Trim(), windowWidth, windowHeight) is { } report)
            {
                _push(report);
            }
            else if (line.Trim().Length > 0)
            {
                Colvia.Engine.Log.Warning($"Touch feed line ignored: '{line.Trim()}'");
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
