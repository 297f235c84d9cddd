using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Colvia.Desktop.Tests;

/// <summary>
/// One run of the real game: every line it writes (standard output and error) kept in order, waits for a
/// line, the faults it logged, its resident memory, and the development status query on standard input.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private int _statusQueries;

    internal GameProcess(ProcessStartInfo start, Action<string>? onLine, Action<string>? onErrorLine = null)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        _process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        TestProcesses.Track(_process);
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                Keep(line);
                onLine?.Invoke(line);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                Keep(line);
                onErrorLine?.Invoke(line);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The operating system's id of the game.</summary>
    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Every line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>How many lines have been written so far (a mark for <see cref="WaitForLine"/>).</summary>
    public int LineCount
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    /// <summary>Lines that report an error or an exception: "error:" lines, unhandled exceptions, stack traces.</summary>
    public IReadOnlyList<string> Faults => Lines.Where(IsFault).ToArray();

    /// <summary>The game's resident memory in kibibytes (from /proc), or 0 once it has gone.</summary>
    public long ResidentKiB
    {
        get
        {
            try
            {
                var line = File.ReadLines($"/proc/{Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    public static bool IsFault(string line) =>
        line.StartsWith("error:", StringComparison.OrdinalIgnoreCase)
        || line.Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase)
        || (!line.StartsWith("warning:", StringComparison.Ordinal) && ExceptionName().IsMatch(line));

    /// <summary>Waits for a line (written after line number <paramref name="from"/>) that matches; null on time-out or exit.</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan timeout, int from = 0)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            var next = from;
            while (true)
            {
                for (; next < _lines.Count; next++)
                {
                    if (match(_lines[next]))
                    {
                        return _lines[next];
                    }
                }

                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || (_process.HasExited && next == _lines.Count && !Monitor.Wait(_lines, 200)))
                {
                    return null;
                }

                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Waits for a line containing <paramref name="text"/> after line number <paramref name="from"/>; fails the test on time-out.</summary>
    public string Expect(string text, int from = 0, int seconds = 30) =>
        WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds), from)
        ?? throw new Xunit.Sdk.XunitException($"the game did not write \"{text}\" within {seconds} s; its last lines:\n" + string.Join("\n", Lines.TakeLast(15)));

    /// <summary>
    /// Asks a game started with --dev for its status (answered on its next frame), or null when it does not
    /// answer within <paramref name="timeout"/>: a game that answers is still running its frames.
    /// </summary>
    public DevStatus? QueryStatus(TimeSpan timeout)
    {
        var id = ++_statusQueries;
        var mark = LineCount;
        try
        {
            _process.StandardInput.WriteLine("status " + id);
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }

        var line = WaitForLine(l => l.StartsWith($"dev status {id}:", StringComparison.Ordinal), timeout, mark);
        return line is null ? null : DevStatus.Parse(line);
    }

    /// <summary>Hands a file to a game started with --dev as if it had been dropped on its window ("drop PATH").</summary>
    public void Drop(string path)
    {
        _process.StandardInput.WriteLine("drop " + path);
        _process.StandardInput.Flush();
    }

    /// <summary>The answer the open grown-up check waits for (a game started with --dev), or null when none is open.</summary>
    public int? GateAnswer(TimeSpan timeout) => QueryLayout(timeout) is null ? null : LaidOutGateAnswer;

    /// <summary>
    /// Has a game started with --dev compact its heap as it does after a picture closes, then waits for its next
    /// status: resident figures taken after it show what the game holds, not when its garbage was last collected.
    /// </summary>
    public DevStatus? Collect(TimeSpan timeout)
    {
        try
        {
            _process.StandardInput.WriteLine("collect");
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }

        return QueryStatus(timeout);
    }

    /// <summary>
    /// Waits (a game started with --dev) until no animation runs and touches are not blocked, so the next
    /// press lands on what the screen shows; fails the test when that does not come within <paramref name="seconds"/>.
    /// Only an answer from two frames after the first one counts: input sent just before the call may not
    /// have been read by the frame that answered first.
    /// </summary>
    public DevStatus WaitUntilSettled(int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        DevStatus? last = null;
        long? after = null;
        while (DateTime.UtcNow < deadline)
        {
            var left = deadline - DateTime.UtcNow;
            last = QueryStatus(left > TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            if (last is null && HasExited)
            {
                break;
            }

            after ??= last?.Frame + 2;
            if (last is { TouchesBlocked: false, Animations: 0 } && last.Frame >= after)
            {
                return last;
            }

            Thread.Sleep(50);
        }

        throw new Xunit.Sdk.XunitException($"the game did not settle within {seconds} s (last status: {last?.ToString() ?? "no answer"}{(HasExited ? ", the game has exited" : "")}); its last lines:\n" + string.Join("\n", Lines.TakeLast(15)));
    }

    /// <summary>
    /// Waits (a game started with --dev) until its hand-back at rest has run since the last drawn frame: the copies
    /// the screen does not use are freed and the heaps given back, so a resident figure taken then is comparable
    /// with another taken so. Fails the test when that does not come within <paramref name="seconds"/>.
    /// </summary>
    public DevStatus WaitUntilAtRest(int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        DevStatus? last = null;
        while (DateTime.UtcNow < deadline)
        {
            last = QueryStatus(TimeSpan.FromSeconds(5));
            if (last is { AtRest: true })
            {
                return last;
            }

            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"the game did not come to rest within {seconds} s (last status: {last?.ToString() ?? "no answer"})");
    }

    /// <summary>Waits until the game's own clock has moved on by <paramref name="seconds"/> (a busy machine runs it slower than the wall clock).</summary>
    public void WaitGameSeconds(double seconds, int timeoutSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        var from = QueryStatus(TimeSpan.FromSeconds(timeoutSeconds))?.GameSeconds;
        while (from is not null && DateTime.UtcNow < deadline)
        {
            if (QueryStatus(deadline - DateTime.UtcNow) is { } now && now.GameSeconds >= from + seconds)
            {
                return;
            }

            Thread.Sleep(50);
        }

        throw new Xunit.Sdk.XunitException($"the game's clock did not move on by {seconds} s within {timeoutSeconds} s");
    }

    /// <summary>Waits for the game to end by itself.</summary>
    public bool WaitForExit(int milliseconds) => WaitForExit(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Waits until the game has ended and its output is read.</summary>
    public void WaitForExit() => _process.WaitForExit();

    /// <summary>Waits for the game to end by itself.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        _process.WaitForExit();
        return true;
    }

    /// <summary>Ends the game and whatever it started, at once (a failed test must not leave it running).</summary>
    public void Kill() => TestProcesses.Stop(_process);

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Keep(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    [GeneratedRegex(@"\b\w+Exception\b")]
    private static partial Regex ExceptionName();
}

/// <summary>What a --dev game answers to "status": frame count, render target pool, touch blocker, animations, its clock.</summary>
public sealed record DevStatus(long Frame, int PoolInUse, int PoolFree, bool TouchesBlocked, double BlockedSeconds, int Animations, double SecondsSinceAnimation, bool MenuShown, bool PictureLoaded)
{
    /// <summary>The game's own clock in seconds (0 from a game that does not tell it).</summary>
    public double GameSeconds { get; init; }

    /// <summary>The menu shows its front page (the categories), not a category's page.</summary>
    public bool FrontPage { get; init; }

    /// <summary>The hand-back at rest has run since the last drawn frame.</summary>
    public bool AtRest { get; init; }

    public static DevStatus Parse(string line)
    {
        var fields = line[(line.IndexOf(':') + 1)..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        double D(string key) => double.Parse(fields[key], System.Globalization.CultureInfo.InvariantCulture);
        return new DevStatus(
            (long)D("frame"),
            (int)D("pool-in-use"),
            (int)D("pool-free"),
            fields["touches-blocked"] == "yes",
            D("blocked-for"),
            (int)D("animations"),
            D("since-animation"),
            fields["menu"] == "yes",
            fields["picture"] == "yes")
        {
            GameSeconds = fields.ContainsKey("time") ? D("time") : 0,
            FrontPage = fields.GetValueOrDefault("front-page") == "yes",
            AtRest = fields.GetValueOrDefault("at-rest") == "yes",
        };
    }
}
