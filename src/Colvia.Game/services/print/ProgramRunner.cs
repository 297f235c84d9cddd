using System.Diagnostics;
using Colvia.Engine;

namespace Colvia.Services.Printing;

/// <summary>What a program said: its exit code and its standard output.</summary>
public sealed record ProgramAnswer(int ExitCode, string Output);

/// <summary>Starts the system's own programs; always from an argument list, never a shell command line.</summary>
public interface IProgramRunner
{
    /// <summary>Runs the program and waits at most <paramref name="patience"/>; null when it could not start or did not end in time.</summary>
    ProgramAnswer? Run(ProcessStartInfo start, TimeSpan patience);

    /// <summary>Starts the program and leaves it running; false when it could not start.</summary>
    bool Start(ProcessStartInfo start);
}

/// <summary>The machine's programs, for real.</summary>
public sealed class SystemPrograms : IProgramRunner
{
    public ProgramAnswer? Run(ProcessStartInfo start, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(patience))
            {
                Log.Warning("'" + start.FileName + "' did not answer in " + patience.TotalSeconds + " s and is stopped.");
                TryKill(process);
                return null;
            }

            // Exited: the output's end has been read or is about to be.
            return new ProgramAnswer(process.ExitCode, output.WaitAsync(TimeSpan.FromSeconds(1)).GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or TimeoutException)
        {
            Log.Warning("'" + start.FileName + "' could not be run: " + e.Message);
            return null;
        }
    }

    public bool Start(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("'" + start.FileName + "' could not be started: " + e.Message);
            return false;
        }
    }

    private static void TryKill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("A program that did not answer could not be stopped: " + e.Message);
        }
    }
}
