using System.Diagnostics;
using System.Globalization;

namespace Colvia.Desktop.Tests;

/// <summary>
/// Every game and Xvfb the window tests start, so none outlives the run: each is noted in a file under
/// <see cref="Folder"/> while it runs, killed with its children when the test host exits, and killed at the
/// start of a later run when the host that started it was itself killed before it could clean up (a test
/// run stopped by a time-out, say). A process is recognised by its id and start time, so a reused id is never hit.
/// </summary>
internal static class TestProcesses
{
    private static readonly object _gate = new();
    private static readonly Dictionary<int, Process> _running = new();
    private static readonly int _host = Environment.ProcessId;

    static TestProcesses()
    {
        Directory.CreateDirectory(Folder);
        SweepOrphans();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
    }

    /// <summary>Where the window tests keep their folders and the notes of their running processes.</summary>
    public static string Root => Path.Combine(Path.GetTempPath(), "colvia-window-tests");

    private static string Folder => Path.Combine(Root, "running");

    /// <summary>The prefix of the folders this test host owns: a later run removes them when this host has gone.</summary>
    public static string OwnerPrefix => _host.ToString(CultureInfo.InvariantCulture) + "-";

    /// <summary>Notes a started process until <see cref="Stop"/>.</summary>
    public static void Track(Process process)
    {
        lock (_gate)
        {
            _running[process.Id] = process;
        }

        try
        {
            File.WriteAllText(NoteOf(process.Id), StartTime(process.Id) ?? "");
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Kills the process and its children (if still running), waits for it and forgets it.</summary>
    public static void Stop(Process process)
    {
        int id;
        try
        {
            id = process.Id;
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit(10_000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or AggregateException or NotSupportedException)
        {
            return;
        }

        lock (_gate)
        {
            _running.Remove(id);
        }

        File.Delete(NoteOf(id));
    }

    private static void KillAll()
    {
        Process[] left;
        lock (_gate)
        {
            left = _running.Values.ToArray();
        }

        foreach (var process in left)
        {
            Stop(process);
        }
    }

    /// <summary>Kills what hosts that are gone left running, and removes their folders.</summary>
    private static void SweepOrphans()
    {
        foreach (var note in Directory.EnumerateFiles(Folder))
        {
            var name = Path.GetFileName(note).Split('-');
            if (name.Length != 2 || !int.TryParse(name[0], out var host) || !int.TryParse(name[1], out var child) || IsRunning(host))
            {
                continue;
            }

            var started = SafeRead(note);
            if (started.Length > 0 && StartTime(child) == started)
            {
                try
                {
                    using var orphan = Process.GetProcessById(child);
                    orphan.Kill(entireProcessTree: true);
                    orphan.WaitForExit(5000);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or AggregateException)
                {
                }
            }

            File.Delete(note);
        }

        foreach (var folder in Directory.EnumerateDirectories(Root))
        {
            var owner = Path.GetFileName(folder).Split('-')[0];
            if (int.TryParse(owner, out var host) && !IsRunning(host))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static string NoteOf(int child) => Path.Combine(Folder, $"{_host}-{child}");

    private static bool IsRunning(int id) => id == _host || Directory.Exists($"/proc/{id}");

    /// <summary>The process's start time in clock ticks since boot (field 22 of /proc/ID/stat), or null.</summary>
    private static string? StartTime(int id)
    {
        var stat = SafeRead($"/proc/{id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 19 ? fields[19] : null;
    }

    private static string SafeRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
