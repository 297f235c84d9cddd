using System.Diagnostics;

namespace Colvia.Desktop.Tests;

/// <summary>The real game on a virtual display of the test's own: the menu, a category, a table, the picture.</summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly Process _xvfb;
    private readonly string _display = ":" + (150 + (Environment.ProcessId % 60));
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "colvia-menu-window-tests", Guid.NewGuid().ToString("N"));

    public MenuWindowTests()
    {
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 1280x800x24 -nolisten tcp") { RedirectStandardError = true, UseShellExecute = false })!;
        Thread.Sleep(800);
    }

    private static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    [Fact]
    public void Clicking_a_category_and_then_a_table_opens_that_picture()
    {
        if (!HasXdotool)
        {
            return;
        }

        var shown = new ManualResetEventSlim();
        using var game = Start(line =>
        {
            if (line.Contains("Menu shown", StringComparison.Ordinal))
            {
                shown.Set();
            }
        });
        try
        {
            Assert.True(shown.Wait(60000), "the menu was not shown");
            Thread.Sleep(500);
            Click(250, 440);
            Thread.Sleep(1800);
            Click(230, 265);
            var events = Path.Combine(_folder, "data", "analytics", "events.jsonl");
            var started = false;
            for (var i = 0; i < 100 && !started; i++)
            {
                Thread.Sleep(100);
                started = File.Exists(events) && File.ReadAllText(events).Contains("level_start", StringComparison.Ordinal);
            }

            Assert.True(started, "the picture was not opened");
        }
        finally
        {
            game.Kill();
            game.WaitForExit(10000);
        }
    }

    [Fact]
    public void Dragging_the_mouse_over_a_part_paints_a_stroke_in_the_window()
    {
        if (!HasXdotool)
        {
            return;
        }

        var shown = new ManualResetEventSlim();
        using var game = Start(line =>
        {
            if (line.Contains("Menu shown", StringComparison.Ordinal))
            {
                shown.Set();
            }
        });
        var display = X11.XOpenDisplay(_display);
        try
        {
            Assert.True(shown.Wait(60000), "the menu was not shown");
            Thread.Sleep(500);
            Click(250, 440);
            Thread.Sleep(1800);
            Click(230, 265);
            Thread.Sleep(3000);

            // The first animal is the rabbit; its belly lies around the middle of the lower half.
            var before = X11.CountPaintPixels(display, 560, 500, 180, 120);
            Xdotool("mousemove 600 540 mousedown 1");
            Thread.Sleep(100);
            for (var i = 1; i <= 20; i++)
            {
                Xdotool($"mousemove {600 + (i * 5)} {540 + (i * 2)}");
                Thread.Sleep(30);
            }

            Xdotool("mouseup 1");
            Thread.Sleep(800);
            var after = X11.CountPaintPixels(display, 560, 500, 180, 120);

            // A 100-pixel stroke of the opening brush covers well over a thousand pixels; a lone dot far fewer.
            Assert.True(after - before > 1500, $"painted pixels went from {before} to {after}");
        }
        finally
        {
            X11.XCloseDisplay(display);
            game.Kill();
            game.WaitForExit(10000);
        }
    }

    public void Dispose()
    {
        try
        {
            _xvfb.Kill();
            _xvfb.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
        }
    }

    private void Click(int x, int y)
    {
        Xdotool($"mousemove {x} {y} mousedown 1");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
    }

    private void Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false };
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        p.WaitForExit(5000);
    }

    private Process Start(Action<string> onLine)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Colvia.dll"));
        foreach (var a in new[] { "--data-dir", Path.Combine(_folder, "data"), "--config-dir", Path.Combine(_folder, "config") })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                onLine(line);
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
