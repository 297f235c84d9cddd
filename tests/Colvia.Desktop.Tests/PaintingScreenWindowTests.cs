using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Colvia.Desktop.Tests;

/// <summary>A picture painted with two colours, a stamp and the eraser, finished, saved to the pictures folder and left by next.</summary>
public sealed class PaintingScreenWindowTests : IDisposable
{
    private readonly VirtualDisplay _display = new();
    private readonly ConcurrentQueue<string> _lines = new();

    private string Pictures => Path.Combine(_display.Folder, "pictures");

    [SkippableFact]
    public void Done_then_save_puts_a_1024_square_png_in_the_pictures_folder_and_next_goes_back_to_the_menu()
    {
        if (!VirtualDisplay.HasXdotool)
        {
            return;
        }

        var shown = new ManualResetEventSlim();
        _display.OnErrorLine = _lines.Enqueue;
        var game = _display.StartGame(
            line =>
            {
                _lines.Enqueue(line);
                if (line.Contains("Menu shown", StringComparison.Ordinal))
                {
                    shown.Set();
                }
            },
            "--pictures-dir",
            Pictures);
        Assert.True(shown.Wait(60000), "the menu was not shown: " + string.Join(" | ", _lines));
        Thread.Sleep(500);
        _display.Click(250, 440);
        Thread.Sleep(1800);
        _display.Click(230, 265);
        Thread.Sleep(4000);

        // Orange on the head, sky blue on the belly, a star on an ear, then the eraser over part of the belly.
        _display.Click(1200, 500);
        Thread.Sleep(900);
        _display.Click(300, 630);
        Thread.Sleep(900);
        Drag(560, 300, 700, 320);
        _display.Click(1200, 500);
        Thread.Sleep(900);
        _display.Click(880, 630);
        Thread.Sleep(900);
        Drag(600, 540, 680, 580);
        _display.Click(1200, 300);
        Thread.Sleep(900);
        _display.Click(820, 710);
        Thread.Sleep(400);
        _display.Click(560, 190);
        Thread.Sleep(400);
        _display.Click(1200, 600);
        Thread.Sleep(900);
        Drag(600, 540, 640, 560);

        // Done: the confetti, then the level end panel; save, wait for the overlay, then next.
        _display.Click(1195, 720);
        Thread.Sleep(6500);
        _display.Click(640, 620);
        var copy = WaitFor(() => Directory.Exists(Pictures) ? Directory.GetFiles(Pictures, "*.png").FirstOrDefault() : null, "nothing was saved to the pictures folder: " + string.Join(" | ", _lines));
        Thread.Sleep(2800);
        var bytes = File.ReadAllBytes(copy);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.Equal((1024, 1024), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        Assert.EndsWith("tumbnail.png", copy, StringComparison.Ordinal);

        _display.Click(840, 620);
        Thread.Sleep(3000);
        Assert.False(game.HasExited);
        Assert.DoesNotContain(_lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.Contains("Picture saved to the pictures folder", StringComparison.Ordinal));
    }

    public void Dispose() => _display.Dispose();

    private void Drag(int x0, int y0, int x1, int y1)
    {
        _display.Xdotool($"mousemove {x0} {y0} mousedown 1");
        Thread.Sleep(80);
        for (var i = 1; i <= 15; i++)
        {
            _display.Xdotool($"mousemove {x0 + ((x1 - x0) * i / 15)} {y0 + ((y1 - y0) * i / 15)}");
            Thread.Sleep(30);
        }

        _display.Xdotool("mouseup 1");
        Thread.Sleep(400);
    }

    private static string WaitFor(Func<string?> probe, string because)
    {
        for (var i = 0; i < 100; i++)
        {
            if (probe() is { } found)
            {
                return found;
            }

            Thread.Sleep(100);
        }

        Assert.Fail(because);
        return "";
    }
}
