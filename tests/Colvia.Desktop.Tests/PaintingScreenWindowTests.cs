using System.Buffers.Binary;

namespace Colvia.Desktop.Tests;

/// <summary>A picture painted with two colours, a stamp and the eraser, finished, saved to the pictures folder and left by next for the following one.</summary>
public sealed class PaintingScreenWindowTests : GameScenario
{
    [SkippableFact]
    public void Done_then_save_puts_a_1024_square_png_in_the_pictures_folder_and_next_opens_the_following_picture()
    {
        StartGame("--pictures-dir", Display.PicturesFolder);
        OpenRabbit();

        // Orange on the head, sky blue on the belly, a star on an ear, then the eraser over part of the belly.
        Press((1200, 500));
        Press((300, 630));
        Stroke(560, 300, 700, 320);
        Press((1200, 500));
        Press((880, 630));
        Stroke(600, 540, 680, 580);
        Press((1200, 300));
        Press((820, 710));
        Press((560, 190));
        Press((1200, 600));
        Stroke(600, 540, 640, 560);

        // Done: the confetti, then the level end panel; save, wait for the overlay, then next.
        Display.Click(1195, 720);
        Game.WaitUntilSettled(60);
        WaitForScreen(s => s.CountNear(330, 60, 40, 400, GameLayout.LevelEnd.Panel, 8) > 12_000, "level-end", "the level end panel did not show");
        Press((640, 620));
        var copy = WaitForFile(Display.PicturesFolder, "*.png");
        var bytes = File.ReadAllBytes(copy);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.Equal((1024, 1024), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));

        // A second save keeps the first: two files, each named after the picture and the time.
        Press((640, 620));
        WaitFor(() => Directory.GetFiles(Display.PicturesFolder, "*.png").Count(f => new FileInfo(f).Length > 0) >= 2 ? "" : null, "second-save", "a second save did not make a second file");
        var copies = Directory.GetFiles(Display.PicturesFolder, "*.png").Select(Path.GetFileName).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.All(copies, name => Assert.Matches(@"^Bunny rabbit \d{4}-\d\d-\d\d \d\d\.\d\d\.\d\d( \(2\))?\.png$", name));
        Assert.Equal(bytes, File.ReadAllBytes(copy));

        var mark = Game.LineCount;
        Press((840, 620));
        WaitForLine("Level Start", mark);
        Assert.True(Game.WaitUntilSettled().PictureLoaded);
        Assert.False(Game.HasExited);
        Assert.Empty(Game.Faults);
        Assert.Contains(Game.Lines, l => l.Contains("Picture saved to the pictures folder", StringComparison.Ordinal));
    }
}
