using System.Diagnostics;

namespace Colvia.Services.DeviceBridge;

/// <summary>
/// The user's public pictures folder: <c>--pictures-dir</c>, else <c>COLVIA_PICTURES_DIR</c>, else the
/// system's own (on Linux what <c>xdg-user-dir PICTURES</c> answers, else ~/Pictures; the user's Pictures
/// folder on Windows and macOS).
/// </summary>
public static class PicturesFolder
{
    public const string Option = "--pictures-dir";
    public const string Variable = "COLVIA_PICTURES_DIR";

    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> env, Func<string?>? askXdg = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(env);
        var chosen = OptionValue(args) ?? NonEmpty(env(Variable));
        if (chosen is not null)
        {
            return Path.GetFullPath(chosen);
        }

        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return System.Environment.GetFolderPath(System.Environment.SpecialFolder.MyPictures);
        }

        if (!OperatingSystem.IsMacOS() && NonEmpty((askXdg ?? AskXdgUserDir)()) is { } xdg
            && Path.IsPathFullyQualified(xdg)
            && Path.TrimEndingDirectorySeparator(xdg) != Path.TrimEndingDirectorySeparator(home))
        {
            // xdg-user-dir answers the home folder itself when no pictures folder is configured.
            return xdg;
        }

        return Path.Combine(home, "Pictures");
    }

    /// <summary>What <c>xdg-user-dir PICTURES</c> prints, or null when it is missing, fails or takes too long.</summary>
    public static string? AskXdgUserDir()
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("PICTURES");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // It prints one short line, which the pipe holds until it is read after the exit.
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? process.StandardOutput.ReadToEnd().Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string? OptionValue(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == Option && i + 1 < args.Count)
            {
                return NonEmpty(args[i + 1]);
            }

            if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
            {
                return NonEmpty(args[i][(Option.Length + 1)..]);
            }
        }

        return null;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
}
