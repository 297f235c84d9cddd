namespace Colvia.Services.DeviceBridge;

/// <summary>
/// The user's public pictures folder: <c>--pictures-dir</c>, else <c>COLVIA_PICTURES_DIR</c>, else the
/// system's own (on Linux the one the user's user-dirs.dirs names, else ~/Pictures; the user's Pictures
/// folder on Windows and macOS). No program is started to find it.
/// </summary>
public static class PicturesFolder
{
    public const string Option = "--pictures-dir";
    public const string Variable = "COLVIA_PICTURES_DIR";

    /// <summary>The largest user-dirs.dirs read; the real one is a few hundred bytes.</summary>
    public const long MaxUserDirsBytes = 64 * 1024;

    private const string UserDirsKey = "XDG_PICTURES_DIR=";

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

        if (!OperatingSystem.IsMacOS() && NonEmpty((askXdg ?? (() => ReadUserDirs(env, home)))()) is { } xdg
            && Path.IsPathFullyQualified(xdg)
            && Path.TrimEndingDirectorySeparator(xdg) != Path.TrimEndingDirectorySeparator(home))
        {
            // The home folder itself stands for "no pictures folder configured".
            return xdg;
        }

        return Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// The pictures folder the user's <c>user-dirs.dirs</c> names (the file <c>xdg-user-dir</c> reads, read here
    /// rather than starting that program), else <c>XDG_PICTURES_DIR</c>; null when neither names a full path.
    /// </summary>
    public static string? ReadUserDirs(Func<string, string?> env, string home)
    {
        ArgumentNullException.ThrowIfNull(env);
        var config = NonEmpty(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        var file = new FileInfo(Path.Combine(config, "user-dirs.dirs"));
        string? named = null;
        try
        {
            if (file.Exists && file.Length <= MaxUserDirsBytes)
            {
                named = File.ReadLines(file.FullName).Select(l => l.Trim())
                    .LastOrDefault(l => l.StartsWith(UserDirsKey, StringComparison.Ordinal))?[UserDirsKey.Length..].Trim('"');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            named = null;
        }

        var value = NonEmpty(named) ?? NonEmpty(env("XDG_PICTURES_DIR"));
        if (value is "$HOME" or "${HOME}")
        {
            return home;
        }

        foreach (var prefix in new[] { "$HOME/", "${HOME}/" })
        {
            if (value?.StartsWith(prefix, StringComparison.Ordinal) == true)
            {
                return Path.Combine(home, value[prefix.Length..]);
            }
        }

        return value is not null && Path.IsPathFullyQualified(value) && !value.Contains('$', StringComparison.Ordinal) ? value : null;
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
