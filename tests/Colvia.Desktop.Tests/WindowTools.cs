namespace Colvia.Desktop.Tests;

/// <summary>
/// The programs a window test drives. Where one is missing the test skips with the reason, except in CI
/// (the CI variable set), where it fails: the CI script installs them, so a missing one is a broken set-up.
/// </summary>
internal static class WindowTools
{
    private static readonly string[] _needed = { "Xvfb", "xdotool" };

    /// <summary>True when the CI variable is set to anything but empty.</summary>
    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Skips (or, in CI, fails) the running test unless every tool is on the PATH.</summary>
    public static void Require()
    {
        var missing = _needed.Where(tool => Find(tool) is null).ToArray();
        if (missing.Length == 0)
        {
            return;
        }

        var message = $"window test needs {string.Join(" and ", missing)} on the PATH (.ci/run installs it: apt-get install xvfb xdotool)";
        if (InCi)
        {
            Assert.Fail(message + "; CI is set, so a missing tool is a failure");
        }

        Skip.If(true, "skipped: " + message);
    }

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
