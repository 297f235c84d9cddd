using Colvia.Engine;

namespace Colvia.Desktop;

/// <summary>What the command line asked of the desktop host.</summary>
public sealed record HostOptions(AppPaths Paths, int Width, int Height, bool FullScreen, int ExitAfterFrames, bool Development, IReadOnlyList<string> Args)
{
    /// <summary>Builds the interface showcase instead of the game.</summary>
    public bool Showcase => Args.Contains("--showcase");

    /// <summary>Builds the painting frame-time scene instead of the game.</summary>
    public bool PaintBench => Args.Contains("--paint-bench");

    /// <summary>Opens this picture in the real game and paints a stroke every frame (frame-time measurement).</summary>
    public string? StrokeBench => StringOption(Args, "--stroke-bench");

    /// <summary>Where to write frame-time figures at exit, or null.</summary>
    public string? FrameReport => StringOption(Args, "--frame-report");

    /// <summary>A file whose appended lines are played as finger touches (tests drive several fingers with it), or null.</summary>
    public string? TouchFeed => StringOption(Args, "--touch-feed");

    /// <summary>Development builds: the back buffer is painted over after every this many drawn frames (tests of its check), or null.</summary>
    public int? LoseBackBufferEvery => IntOption([.. Args], "--dev-lose-back-buffer");

    /// <summary>Draws as fast as possible (no frame cap, no vertical sync), for measuring.</summary>
    public bool Unpaced => Args.Contains("--unpaced");

    public static HostOptions Parse(string[] args)
    {
        var paths = AppPaths.Resolve(args, Environment.GetEnvironmentVariable);
        var width = Math.Max(WindowMinimum.Width, IntOption(args, "--width") ?? 1280);
        var height = Math.Max(WindowMinimum.Height, IntOption(args, "--height") ?? 800);
        return new HostOptions(
            paths,
            width,
            height,
            args.Contains("--fullscreen"),
            IntOption(args, "--exit-after-frames") ?? 0,
            args.Contains("--dev"),
            args);
    }

    private static string? StringOption(IReadOnlyList<string> args, string name)
    {
        var i = args.ToList().IndexOf(name);
        return i >= 0 && i + 1 < args.Count ? args[i + 1] : null;
    }

    private static int? IntOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
