using System.Diagnostics;
using Colvia.Services.Printing;

namespace Colvia.Game.Tests.Printing;

/// <summary>Answers lpstat and lp as a machine would, keeps every program asked for, and starts nothing.</summary>
public sealed class RecordingPrograms : IProgramRunner
{
    /// <summary>What "lpstat -d" prints; null as if lpstat were not installed.</summary>
    public string? DefaultPrinter { get; set; } = "no system default destination\n";

    /// <summary>What "lpstat -e" prints.</summary>
    public string Destinations { get; set; } = "";

    public int LpExitCode { get; set; }

    public List<string> Runs { get; } = [];

    public List<ProcessStartInfo> Started { get; } = [];

    /// <summary>Each program's arguments as the program receives them, one string each.</summary>
    public List<string[]> Arguments { get; } = [];

    public ProgramAnswer? Run(ProcessStartInfo start, TimeSpan patience)
    {
        Assert.False(start.UseShellExecute, "A program is run without the shell.");
        Runs.Add(string.Join(' ', [start.FileName, .. start.ArgumentList]));
        Arguments.Add([start.FileName, .. start.ArgumentList]);
        return (start.FileName, start.ArgumentList.FirstOrDefault()) switch
        {
            ("lpstat", "-d") => DefaultPrinter is null ? null : new ProgramAnswer(0, DefaultPrinter),
            ("lpstat", "-e") => DefaultPrinter is null ? null : new ProgramAnswer(0, Destinations),
            ("lp", _) => new ProgramAnswer(LpExitCode, "request id is office-1 (1 file(s))\n"),
            _ => null,
        };
    }

    public bool Start(ProcessStartInfo start)
    {
        Started.Add(start);
        return true;
    }
}
