namespace Colvia.Desktop.Tests;

/// <summary>
/// What the end-to-end tests share: a virtual display with the game on it (started with --dev, so it
/// can tell when it has settled), presses that wait for the game to settle, waits on what the screen
/// shows, and the way into the first picture. A failed wait keeps its screenshot and names it.
/// </summary>
public abstract class GameScenario : IDisposable
{
    protected GameScenario() => Display = new VirtualDisplay();

    /// <summary>On a display of the given size (for windows larger than the usual 1280 by 800).</summary>
    protected GameScenario(int width, int height) => Display = new VirtualDisplay(width, height);

    protected VirtualDisplay Display { get; }

    /// <summary>The game started last.</summary>
    protected GameProcess Game { get; private set; } = null!;

    public void Dispose()
    {
        Display.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the game (again, on the same folders, with any <paramref name="extra"/> options) and waits for its settled menu.</summary>
    protected GameProcess StartGame(params string[] extra)
    {
        Game = Display.StartAtMenu(["--dev", .. extra]);
        Game.WaitUntilSettled();
        return Game;
    }

    /// <summary>Closes the window as a window manager would and waits for a clean exit.</summary>
    protected void QuitGame()
    {
        using var connection = new XConnection(Display.Name);
        for (var i = 0; i < 40 && !Game.WaitForExit(500); i++)
        {
            var window = X11.FindWindow(connection.Handle, X11.XDefaultRootWindow(connection.Handle), "Colvia");
            if (window != IntPtr.Zero)
            {
                X11.RequestClose(connection.Handle, window);
            }
        }

        Assert.True(Game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not close");
        Assert.Equal(0, Game.ExitCode);
        Assert.Empty(Game.Faults);
    }

    /// <summary>A held press, then waits until what it started has finished animating.</summary>
    protected void Press((int X, int Y) at)
    {
        Display.Click(at.X, at.Y);
        Game.WaitUntilSettled();
    }

    /// <summary>
    /// Presses the control of that id from the development layout listing once it shows (and, with
    /// <paramref name="enabled"/>, can be pressed), then waits for the game to settle unless <paramref name="settle"/> is false.
    /// </summary>
    protected void PressControl(string id, bool settle = true, bool enabled = false, int seconds = 30)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Game.WaitUntilSettled();
            if (Game.QueryLayout(TimeSpan.FromSeconds(10))?.FirstOrDefault(c => c.Id == id && (c.Enabled || !enabled)) is { Id: not null } found)
            {
                var at = (found.X + (found.Width / 2), found.Y + (found.Height / 2));
                if (settle)
                {
                    Press(at);
                }
                else
                {
                    Display.Click(at.Item1, at.Item2);
                }

                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail(Evidence(id, $"{id} did not show to press"));
    }

    /// <summary>Keys pressed and released at once (xdotool's names, e.g. "ctrl+z"), then waits for the game to settle.</summary>
    protected void PressKey(string keys)
    {
        Display.Key(keys);
        Game.WaitUntilSettled();
    }

    /// <summary>A held drag along a straight line, then waits for the game to settle.</summary>
    protected void Stroke(int x0, int y0, int x1, int y1)
    {
        Display.Drag(x0, y0, x1, y1, steps: 24, stepMs: 25);
        Game.WaitUntilSettled();
    }

    /// <summary>From the settled menu to the animals page, until its title bar shows.</summary>
    protected void OpenAnimals()
    {
        var animals = GameLayout.Categories[0];
        Press((animals.X, animals.Y));
        WaitForScreen(s => s.CountNear(820, 60, 80, 50, animals.Colour) > 3000, "animals", "the animals page did not open");
    }

    /// <summary>From the settled menu into the first animal (the rabbit), until its white parts show.</summary>
    protected void OpenRabbit()
    {
        OpenAnimals();
        var mark = Game.LineCount;
        Press(GameLayout.FirstTable);
        Game.Expect("Level Start", mark);
        Game.WaitUntilSettled();
        // The painting screen: its cream backdrop, and the rabbit's white body beside the belly (never painted here).
        var (sx, sy, sw, sh) = GameLayout.Rabbit.BodyBesideBelly;
        WaitForScreen(s => s.CountNear(sx, sy, sw, sh, GameLayout.Paper, 10) > sw * sh * 9 / 10 && s.CountNear(900, 300, 60, 60, GameLayout.Backdrop, 8) > 3000, "rabbit", "the rabbit did not open");
        Assert.Empty(Game.Faults);
    }

    /// <summary>Screenshots until one passes the check; fails with the last one kept.</summary>
    protected Screenshot WaitForScreen(Func<Screenshot, bool> check, string name, string failure, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = Display.Shoot();
            if (check(shot))
            {
                return shot;
            }

            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail(Evidence(name, failure));
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>Asks until the probe answers (not null); fails with the current screen kept beside the message.</summary>
    protected T WaitFor<T>(Func<T?> probe, string name, string failure, int seconds = 30)
        where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (probe() is { } found)
            {
                return found;
            }

            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail(Evidence(name, failure));
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>Waits for a file of the pattern, not empty, in the folder; its path.</summary>
    protected string WaitForFile(string folder, string pattern) =>
        WaitFor(() => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern).FirstOrDefault(f => new FileInfo(f).Length > 0) : null, "file", $"no {pattern} appeared in {folder}");

    /// <summary>Waits for a file to hold a line containing <paramref name="text"/>; returns that line.</summary>
    protected string WaitForText(string path, string text) =>
        WaitFor(() => File.Exists(path) ? File.ReadAllLines(path).FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) : null, "text", $"nothing with \"{text}\" was written to {path}");

    /// <summary>Waits for a line of the game's (written after line number <paramref name="from"/>) containing the text.</summary>
    protected string WaitForLine(string text, int from = 0) => Game.Expect(text, from, seconds: 60);

    /// <summary>Fails with the message and the current screen kept beside it unless <paramref name="ok"/>.</summary>
    protected void Check(bool ok, string name, string message)
    {
        if (!ok)
        {
            Assert.Fail(Evidence(name, message));
        }
    }

    /// <summary>The message with the current screen kept beside it.</summary>
    protected string Evidence(string name, string message)
    {
        var shot = Display.Keep(GetType().Name + "-" + name);
        try
        {
            // Beside the screenshot, what the game said and (asked now) what it believes is on screen.
            _ = Game.QueryLayout(TimeSpan.FromSeconds(5));
            File.WriteAllLines(shot + ".log", Game.Lines);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // The screenshot is the evidence that matters; a game gone cannot add its log.
        }

        return $"{message} (screenshot: {shot})";
    }

    /// <summary>Pixels that differ clearly between two screenshots in a rectangle.</summary>
    protected static int Changed(Screenshot a, Screenshot b, int x, int y, int width, int height) => a.CountChanged(b, x, y, width, height);

    /// <summary>An Xlib connection closed when disposed.</summary>
    protected sealed class XConnection : IDisposable
    {
        public XConnection(string name)
        {
            Handle = X11.XOpenDisplay(name);
            Assert.NotEqual(IntPtr.Zero, Handle);
            X11.IgnoreErrors();
        }

        public IntPtr Handle { get; }

        public void Dispose() => X11.XCloseDisplay(Handle);
    }
}
