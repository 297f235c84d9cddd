using System.Reflection;
using Colvia.Desktop.Showcase;

namespace Colvia.Desktop;

/// <summary>
/// Chooses what this run of the program is: the version, the pictures' contact sheet, or a window (the game, the
/// interface showcase, the paint bench, or the stroke bench in the real game) that <see cref="DesktopHost"/> runs.
/// </summary>
public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        StartupTimes.MainEntered();
        NativeHeap.MapLargeBlocksApart();
        if (args.Contains("--version"))
        {
            Console.WriteLine("Colvia " + Version());
            return 0;
        }

        // Review tool for the pictures: `--contact-sheet out.png [--suggested-colours]` renders and exits.
        var sheet = Array.IndexOf(args, "--contact-sheet");
        if (sheet >= 0 && sheet + 1 < args.Length)
        {
            var paths = Colvia.Engine.AppPaths.Resolve(args, Environment.GetEnvironmentVariable);
            var content = ContentFolder.Locate();
            var count = Colvia.Authoring.Pictures.ContactSheet.Render(content, paths.DataDirectory, args[sheet + 1], args.Contains("--suggested-colours"));
            Console.WriteLine(count + " pictures drawn into " + Path.GetFullPath(args[sheet + 1]));
            return 0;
        }

        var options = HostOptions.Parse(args);
        // Two copies on one data folder would write the same files over each other.
        using var dataLock = Colvia.Data.DataFolderLock.TryAcquire(options.Paths.DataDirectory, out var lockProblem);
        if (dataLock is null)
        {
            Console.Error.WriteLine("Colvia is already running on the data folder " + options.Paths.DataDirectory + "; this copy closes.");
            return 3;
        }

        if (lockProblem is not null)
        {
            // A read-only or full folder still runs the game; the menu tells the grown-ups that paintings are not kept.
            var guarded = dataLock.IsHeld ? "locked, but its lock file could not be written" : "could not be locked";
            Console.Error.WriteLine("warning: the data folder " + options.Paths.DataDirectory + " " + guarded + " (" + lockProblem + ").");
        }

        WindowClass.SetBeforeWindowOpens();
        using var host = new DesktopHost(options, ChooseRun(options));
        StartupTimes.Mark("window");
        host.Run();
        return host.ExitCode;
    }

    /// <summary>What the window shows: <c>--showcase</c>, <c>--paint-bench</c>, else the game (painting a stroke a frame with <c>--stroke-bench</c>).</summary>
    private static HostedRun ChooseRun(HostOptions options)
    {
        if (options.Showcase)
        {
            return hosted =>
            {
                ShowcaseScene.Build(hosted.World);
                return null;
            };
        }

        if (options.PaintBench)
        {
            return hosted => PaintBenchScene.Build(hosted.World);
        }

        return hosted =>
        {
            StartGame(hosted);
            if (options.StrokeBench is not { } picture)
            {
                return null;
            }

            var bench = StrokeBench.Attach(hosted.World, picture);
            bench.Started += hosted.RestartFrameStats;
            return bench.Step;
        };
    }

    private static void StartGame(HostedWorld hosted)
    {
        Colvia.Authoring.GameBoot.Start(hosted.World, hosted.ContentFolder);
        // Pages dropped on the window become "My pictures".
        var levels = Colvia.Authoring.Pictures.PictureCatalogue.Of(hosted.World);
        hosted.OnFilesDropped(files => levels?.Import(files));
    }

    /// <summary>The version the build stamped (the project's Version, with the source revision after a "+").</summary>
    private static string Version() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
