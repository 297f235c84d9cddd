/*
 * Picks one data and one configuration folder, each on its own, by trying sources in order until
 * one is not null. Resolve asks Option for the command line, then the supplied environment lookup,
 * and only then the default for the running system. It only computes paths and creates no folder.
 */
namespace Colvia.Engine;

/// <summary>
/// Where the game keeps its settings and data, following each system's convention, overridable by
/// command-line options (<c>--data-dir</c>, <c>--config-dir</c>) and environment variables
/// (<c>COLVIA_DATA_DIR</c>, <c>COLVIA_CONFIG_DIR</c>).
/// </summary>
public sealed record AppPaths(string DataDirectory, string ConfigDirectory)
{
    /// <summary>The application's folder name.</summary>
    public const string AppFolder = "colvia";

    /// <summary>Resolves the folders from the command line, then the environment, then the system convention.</summary>
    public static AppPaths Resolve(IReadOnlyList<string> args, Func<string, string?> env)
    {
        var data = Option(args, "--data-dir") ?? NonEmpty(env("COLVIA_DATA_DIR")) ?? DefaultData(env);
        var config = Option(args, "--config-dir") ?? NonEmpty(env("COLVIA_CONFIG_DIR")) ?? DefaultConfig(env);
        // Relative choices are fixed against the current directory now, so changing that directory
        // later doesn't move them.
        return new AppPaths(Path.GetFullPath(data), Path.GetFullPath(config));
    }

    private static string DefaultData(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        }

        // Only this branch reads the XDG variable; a blank one falls back to .local/share under
        // the home folder.
        return Path.Combine(NonEmpty(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), AppFolder);
    }

    private static string DefaultConfig(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Preferences", AppFolder);
        }

        return Path.Combine(NonEmpty(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), AppFolder);
    }

    /// <summary>
    /// The first usable match wins, in either form: "--data-dir x" or "--data-dir=x".
    /// </summary>
    private static string? Option(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            // A bare name at the end has no value, so it is passed over and the next source
            // decides.
            if (args[i] == name && i + 1 < args.Count)
            {
                return args[i + 1];
            }

            if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                // The extra 1 skips the equals sign: "--data-dir" has 10 characters, so the value
                // starts at index 11.
                return args[i][(name.Length + 1)..];
            }
        }

        return null;
    }

    /// <summary>
    /// Turns blank into null so that the ?? chains treat a variable set to spaces as unset.
    /// </summary>
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
