using System.Diagnostics;

namespace Colvia.Desktop.Tests;

/// <summary>
/// A virtual X display of the test's own (Xvfb, Mesa's software OpenGL), the game started on it with its
/// own data, settings and pictures folders, the screen read back as pixels, and the pointer driven through
/// xdotool. Xvfb picks a free display number itself (-displayfd) and names it once it accepts clients, so
/// test runs of several checkouts on one machine never meet. Where Xvfb or xdotool is missing the test
/// skips, or fails in CI (see <see cref="WindowTools"/>): use it from a [SkippableFact].
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 800;

    private readonly Process _xvfb;
    private readonly List<GameProcess> _games = new();
    private IntPtr _connection;

    /// <summary>A display of <paramref name="width"/> by <paramref name="height"/> pixels (big enough for every window a test makes).</summary>
    public VirtualDisplay(int width = ScreenWidth, int height = ScreenHeight)
    {
        WindowTools.Require();
        Folder = Path.Combine(TestProcesses.Root, TestProcesses.OwnerPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }

        _xvfb = Process.Start(start)!;
        TestProcesses.Track(_xvfb);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _xvfb.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                errors.Enqueue(line);
            }
        };
        _xvfb.BeginErrorReadLine();

        // Xvfb writes the display number to the descriptor once it is ready for clients.
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, out var display))
        {
            TestProcesses.Stop(_xvfb);
            throw new InvalidOperationException("Xvfb did not start: " + string.Join(" | ", errors.TakeLast(5)));
        }

        Name = ":" + display;
    }

    /// <summary>The display name, e.g. ":3".</summary>
    public string Name { get; }

    /// <summary>The game's data, settings and pictures folders live below this folder.</summary>
    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "data");

    public string ConfigFolder => Path.Combine(Folder, "config");

    public string PicturesFolder => Path.Combine(Folder, "pictures");

    /// <summary>
    /// What the game asked the desktop to open (one line of arguments per request): the tests put a
    /// stand-in xdg-open first on the game's PATH, so a share or a link is seen and nothing is launched.
    /// </summary>
    public string OpenedLog => Path.Combine(Folder, "opened.txt");

    /// <summary>Where the stand-in lp writes the arguments of each print job.</summary>
    public string PrintedLog => Path.Combine(Folder, "printed.txt");

    /// <summary>Names the stand-in printer the stand-in lpstat reports; without it there is no printer.</summary>
    public string PrinterFile => Path.Combine(Folder, "printer");

    /// <summary>The file a game started with <c>--touch-feed</c> reads synthesised finger touches from.</summary>
    public string TouchFeedPath => Path.Combine(Folder, "touches");

    /// <summary>Where screenshots of failed checks and the monkey's figures are kept (outside the test's folder, which is removed); made when first asked for.</summary>
    public static string EvidenceFolder => Directory.CreateDirectory(Path.Combine(TestProcesses.Root, "evidence")).FullName;

    /// <summary>Where the standard error lines (warnings, errors) of games started from now on go.</summary>
    public Action<string>? OnErrorLine { get; set; }

    /// <summary>Starts the game with extra arguments; every standard output line also goes to <paramref name="onLine"/>.</summary>
    public GameProcess Start(Action<string>? onLine, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Colvia.dll"));
        foreach (var a in new[] { "--data-dir", DataFolder, "--config-dir", ConfigFolder }.Concat(extra))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Name;
        start.Environment["PATH"] = OpenerFolder() + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        start.Environment["COLVIA_PICTURES_DIR"] = PicturesFolder;
        start.Environment["XDG_PICTURES_DIR"] = PicturesFolder;

        // Mesa's software renderer starts a thread per core for each game; a few games at once share the machine better with two each.
        start.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "2";
        var game = new GameProcess(start, onLine, OnErrorLine);
        _games.Add(game);
        return game;
    }

    /// <summary>
    /// A folder holding the stand-ins: xdg-open writes its arguments to <see cref="OpenedLog"/>, lp to
    /// <see cref="PrintedLog"/>, and lpstat reports the printer <see cref="PrinterFile"/> names, else none,
    /// so no game of the tests ever reaches a real printer.
    /// </summary>
    private string OpenerFolder()
    {
        var folder = Path.Combine(Folder, "bin");
        StandIn(folder, "xdg-open", $"echo \"$*\" >> '{OpenedLog}'");
        StandIn(folder, "lp", $"echo \"$*\" >> '{PrintedLog}'; echo 'request id is stand-in-1 (1 file(s))'");
        StandIn(folder, "lpstat", $"if [ ! -s '{PrinterFile}' ]; then [ \"$1\" = -d ] && echo 'no system default destination'; exit 0; fi; [ \"$1\" = -d ] && echo \"system default destination: $(cat '{PrinterFile}')\" || cat '{PrinterFile}'");
        return folder;
    }

    private static void StandIn(string folder, string name, string script)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Starts the game and waits until its menu is shown (with --dev, <see cref="GameProcess.WaitUntilSettled"/> tells when it has settled).</summary>
    public GameProcess StartAtMenu(params string[] extra)
    {
        var game = Start(null, extra);
        game.Expect("Menu shown", seconds: 60);
        return game;
    }

    /// <summary>Starts the game with extra arguments; every output line also goes to <paramref name="onLine"/>.</summary>
    public GameProcess StartGame(Action<string>? onLine, params string[] extra) => Start(onLine, extra);

    /// <summary>The whole screen as pixels.</summary>
    public Screenshot Shoot()
    {
        if (_connection == IntPtr.Zero)
        {
            _connection = X11.XOpenDisplay(Name);
            if (_connection == IntPtr.Zero)
            {
                throw new InvalidOperationException("could not connect to the virtual display " + Name);
            }

            X11.IgnoreErrors();
        }

        return Screenshot.Take(_connection);
    }

    /// <summary>Saves a screenshot under <see cref="EvidenceFolder"/> and says where.</summary>
    public string Keep(string name)
    {
        var path = Path.Combine(EvidenceFolder, name + ".png");
        Shoot().SavePng(path);
        return path;
    }

    /// <summary>A press held long enough for a game that reads the mouse once a frame to see it.</summary>
    public void Click(int x, int y)
    {
        Xdotool($"mousemove {x} {y} mousedown 1");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
    }

    /// <summary>Press and release in the same instant, as a touchpad tap arrives.</summary>
    public void InstantClick(int x, int y) => Xdotool($"mousemove {x} {y} click 1");

    /// <summary>Keys pressed and released in the same instant (xdotool's names: "F11", "ctrl+z", "Home").</summary>
    public void Key(string keys) => Xdotool("key " + keys);

    /// <summary>A held drag through the points, <paramref name="stepMs"/> between moves.</summary>
    public void Drag(IReadOnlyList<(int X, int Y)> points, int stepMs = 30)
    {
        Xdotool($"mousemove {points[0].X} {points[0].Y} mousedown 1");
        Thread.Sleep(80);
        foreach (var (x, y) in points.Skip(1))
        {
            Xdotool($"mousemove {x} {y}");
            Thread.Sleep(stepMs);
        }

        Thread.Sleep(50);
        Xdotool("mouseup 1");
    }

    /// <summary>A held drag along a straight line in <paramref name="steps"/> moves.</summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 20, int stepMs = 30) =>
        Drag(Enumerable.Range(0, steps + 1).Select(i => (x0 + ((x1 - x0) * i / steps), y0 + ((y1 - y0) * i / steps))).ToArray(), stepMs);

    /// <summary>Appends finger events ("down|move|up FINGER X Y", window pixels) for the game's touch feed.</summary>
    public void Touch(params string[] lines) => File.AppendAllText(TouchFeedPath, string.Concat(lines.Select(l => l + "\n")));

    /// <summary>Resizes the game's window (there is no window manager, so it takes the size as asked).</summary>
    public void ResizeWindow(int width, int height) => Xdotool($"search --name ^Colvia$ windowsize %@ {width} {height}");

    /// <summary>Runs xdotool and hands back what it printed (a window's geometry, say).</summary>
    public string XdotoolOutput(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(5000))
        {
            p.Kill();
        }

        return output.Wait(1000) ? output.Result : "";
    }

    public void Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        if (!p.WaitForExit(5000))
        {
            p.Kill();
        }
    }

    /// <summary>Ends every game started here and the display, then removes the folders; each step whatever the last one did.</summary>
    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        if (_connection != IntPtr.Zero)
        {
            X11.XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }

        TestProcesses.Stop(_xvfb);
        _xvfb.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
