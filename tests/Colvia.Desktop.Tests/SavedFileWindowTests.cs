using System.Collections.Concurrent;
using System.Text.Json;

namespace Colvia.Desktop.Tests;

/// <summary>The real game over a saved picture whose thumbnail claims 65536 x 65536 pixels and one of whose part files cannot be read.</summary>
public sealed class SavedFileWindowTests : IDisposable
{
    private readonly VirtualDisplay _display = new();
    private readonly ConcurrentQueue<string> _lines = new();

    private string Data => Path.Combine(_display.Folder, "data");

    [SkippableFact]
    public void A_crafted_thumbnail_and_an_unreadable_part_leave_the_menu_shown_and_the_picture_opening_with_that_part_unpainted()
    {
        // A first run paints the first animal and leaves by home, which keeps the painting.
        var first = _display.StartGameAtMenu();
        OpenFirstAnimal();
        Thread.Sleep(3000);
        _display.Xdotool("mousemove 600 540 mousedown 1 mousemove 640 560 mousemove 700 580 mouseup 1");
        Thread.Sleep(300);
        _display.Click(90, 90);
        var record = WaitFor(() => Directory.EnumerateDirectories(Data).Select(d => Path.Combine(d, Path.GetFileName(d))).FirstOrDefault(File.Exists), "the painting was not kept");
        first.Kill();
        first.WaitForExit(10000);

        using var saved = JsonDocument.Parse(File.ReadAllText(record!));
        var part = saved.RootElement.GetProperty("ImagePartDatas")[0].GetProperty("OverrideTextureFilePath").GetString()!;
        var thumbnail = saved.RootElement.GetProperty("LevelImageTumbnailPath").GetString()!;
        File.WriteAllBytes(thumbnail, Colvia.Testing.CraftedPng.HugeHeader());
        File.Delete(part);
        // Reading this fails for every user, root included.
        File.CreateSymbolicLink(part, "/proc/self/mem");

        var shown = new ManualResetEventSlim();
        _display.OnErrorLine = _lines.Enqueue;
        _display.StartGame(line =>
        {
            _lines.Enqueue(line);
            if (line.Contains("Menu shown", StringComparison.Ordinal))
            {
                shown.Set();
            }
        });
        Assert.True(shown.Wait(60000), "the menu was not shown: " + string.Join(" | ", _lines));
        Thread.Sleep(500);
        OpenFirstAnimal();
        var events = Path.Combine(Data, "analytics", "events.jsonl");
        WaitFor(() => File.ReadAllLines(events).Count(l => l.Contains("level_start", StringComparison.Ordinal)) >= 2 ? "opened" : null, "the picture did not open");
        WaitFor(() => _lines.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal)), "the log does not name the unreadable part");

        Assert.Contains(_lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(thumbnail, StringComparison.Ordinal));
        Assert.DoesNotContain(_lines, l => l.Contains("Unhandled", StringComparison.Ordinal));
    }

    public void Dispose() => _display.Dispose();

    private static T WaitFor<T>(Func<T?> probe, string because)
    {
        for (var i = 0; i < 300; i++)
        {
            if (probe() is { } found)
            {
                return found;
            }

            Thread.Sleep(100);
        }

        Assert.Fail(because);
        return default!;
    }

    private void OpenFirstAnimal()
    {
        _display.Click(250, 440);
        Thread.Sleep(1800);
        _display.Click(230, 265);
    }
}
