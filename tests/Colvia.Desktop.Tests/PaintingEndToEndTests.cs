namespace Colvia.Desktop.Tests;

/// <summary>
/// The painting screen in a real window: every tool on the rabbit with pixels checked under and beside
/// each mark, reset with its confirmation, then done with its confetti, level end, saving, sharing and
/// next into the following picture, and the painted thumbnail back in the menu.
/// </summary>
public sealed class PaintingEndToEndTests : GameScenario
{
    // The rabbit's parts as the 1280×800 painting screen shows them.
    private static readonly (int X, int Y, int Width, int Height) _ground = (360, 655, 120, 30);
    private static readonly (int X, int Y, int Width, int Height) _aboveGround = (360, 585, 120, 25);
    private static readonly (int X, int Y, int Width, int Height) _forehead = (615, 280, 50, 30);
    private static readonly (int X, int Y, int Width, int Height) _betweenEars = (636, 226, 8, 20);
    private static readonly (int X, int Y, int Width, int Height) _picture = (330, 90, 620, 620);

    [SkippableFact]
    public void Each_tool_paints_inside_its_part_and_reset_after_its_confirmation_clears_the_picture()
    {
        StartGame();
        OpenRabbit();
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        var (sx, sy, sw, sh) = GameLayout.Rabbit.BodyBesideBelly;

        // Line in blue: from the belly out across its outline; the body beside it stays white.
        Choose(GameLayout.Paint.Colour(8));
        Press(GameLayout.Paint.LineTool);
        Stroke(600, 555, 760, 555);
        var shot = WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "blue-line", "the blue line did not paint the belly");
        Check(shot.CountNear(sx, sy, sw, sh, GameLayout.Paper, 10) > sw * sh * 9 / 10, "blue-beside", "the blue line crossed into the body");

        // Line in red on the ground, pulled up into the backdrop: the backdrop above stays cream.
        Choose(GameLayout.Paint.Colour(0));
        Stroke(370, 670, 470, 670);
        Stroke(420, 670, 420, 560);
        shot = WaitForScreen(s => s.CountNear(_ground.X, _ground.Y, _ground.Width, _ground.Height, GameLayout.Paint.Red) > 600, "red-line", "the red line did not paint the ground");
        Check(shot.CountNear(_aboveGround.X, _aboveGround.Y, _aboveGround.Width, _aboveGround.Height, GameLayout.Backdrop, 10) == _aboveGround.Width * _aboveGround.Height, "red-beside", "the red line crossed into the backdrop");
        Check(shot.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "red-kept-blue", "the blue stroke changed when red was chosen");

        // A stamp (hearts, in the chosen red) at the top of the head: clipped at the outline, none between the ears.
        Press(GameLayout.Paint.StampTool);
        Press(GameLayout.Paint.Stamp(2));
        Press((640, 290));
        shot = WaitForScreen(s => s.CountNear(_forehead.X, _forehead.Y, _forehead.Width, _forehead.Height, GameLayout.Paint.Red) > 300, "stamp", "the stamp did not print on the head");
        Check(shot.CountNear(_betweenEars.X, _betweenEars.Y, _betweenEars.Width, _betweenEars.Height, GameLayout.Backdrop, 10) == _betweenEars.Width * _betweenEars.Height, "stamp-beside", "the stamp printed outside the head");

        // The eraser over the left half of the blue stroke: white again there, blue still on the right.
        Press(GameLayout.Paint.Eraser);
        Stroke(595, 555, 625, 555);
        shot = WaitForScreen(s => s.CountNear(590, 545, 30, 20, GameLayout.Paint.Blue) == 0, "eraser", "the eraser left the blue stroke");
        Check(shot.CountNear(590, 545, 30, 20, GameLayout.Paper, 10) > 500, "eraser-white", "the erased belly is not white");
        Check(shot.CountNear(675, 545, 20, 20, GameLayout.Paint.Blue) > 200, "eraser-beside", "the eraser took more than its stroke");

        // Reset asks first (a tick on the button); a second press confirms, and the picture is white again.
        Press(GameLayout.Paint.Reset);
        Check(Display.Shoot().CountNear(675, 545, 20, 20, GameLayout.Paint.Blue) > 200, "reset-asks", "reset cleared the picture before it was confirmed");
        Press(GameLayout.Paint.Reset);
        WaitForScreen(s => Painted(s) == 0, "reset", "reset did not clear the picture");
        Assert.Empty(Game.Faults);
    }

    [SkippableFact]
    public void Done_plays_confetti_shows_the_level_end_saves_shares_next_opens_the_following_picture_and_the_menu_shows_the_painted_thumbnail()
    {
        StartGame();
        OpenRabbit();
        Choose(GameLayout.Paint.Colour(8));
        Press(GameLayout.Paint.LineTool);
        Stroke(600, 555, 690, 555);
        var painted = Display.Shoot();

        // Confetti: bright specks over the cream left of the picture, within a couple of seconds.
        Display.Click(GameLayout.Paint.Done.X, GameLayout.Paint.Done.Y);
        WaitForScreen(s => Changed(s, painted, 0, 150, 320, 500) > 150, "confetti", "no confetti after done", seconds: 5);
        Game.WaitUntilSettled(30);
        WaitForScreen(s => s.CountNear(330, 60, 40, 400, GameLayout.LevelEnd.Panel, 8) > 12_000, "level-end", "the level end panel did not show");

        // Save: a 1024×1024 PNG in the pictures folder.
        Press(GameLayout.LevelEnd.Save);
        var saved = WaitForFile(Display.PicturesFolder, "*.png");
        Assert.Equal((1024, 1024), PngSize(saved));

        // Share: the chooser opens over the panel; its picture button starts the desktop's opener (the tests'
        // stand-in records it), which is for a grown-up: the check comes first. A wrong answer keeps it up
        // with a new question and opens nothing; the right one hands the saved picture over.
        Press(GameLayout.LevelEnd.Share);
        WaitForScreen(s => s.CountNear(380, 270, 500, 260, GameLayout.LevelEnd.Chooser, 8) > 60_000, "chooser", "the share chooser did not open");
        Press(GameLayout.LevelEnd.ChooserOpen);
        WaitForScreen(GateShown, "gate", "the grown-up check did not come before the viewer");
        var answer = Game.GateAnswer(TimeSpan.FromSeconds(10)) ?? throw new Xunit.Sdk.XunitException("the open check gave no answer to wait for");
        AnswerGate(answer == 99 ? 98 : answer + 1);
        WaitForScreen(GateShown, "gate-wrong", "a wrong answer closed the grown-up check");
        Check(!File.Exists(Display.OpenedLog), "gate-first", "the viewer opened before the check was answered");
        var next = Game.GateAnswer(TimeSpan.FromSeconds(10)) ?? throw new Xunit.Sdk.XunitException("the check closed after a wrong answer");
        Check(next != answer, "gate-new-question", "a wrong answer did not bring a new question");
        AnswerGate(next);
        var opened = WaitForText(Display.OpenedLog, ".png");
        Check(File.Exists(opened.Trim()), "opened", $"the opener was given \"{opened.Trim()}\", which is not a file");
        if (Display.Shoot().CountNear(380, 270, 500, 260, GameLayout.LevelEnd.Chooser, 8) > 60_000)
        {
            Press(GameLayout.LevelEnd.ChooserClose);
        }

        WaitForScreen(s => s.CountNear(380, 270, 500, 260, GameLayout.LevelEnd.Chooser, 8) < 1000, "chooser-closed", "the share chooser did not close");
        WaitForScreen(s => !GateShown(s), "gate-closed", "the grown-up check did not close after the right answer");

        // Escape, Home and the back key close the chooser as its × does.
        foreach (var key in new[] { "Escape", "Home", "BackSpace" })
        {
            Press(GameLayout.LevelEnd.Share);
            WaitForScreen(s => s.CountNear(380, 270, 500, 260, GameLayout.LevelEnd.Chooser, 8) > 60_000, "chooser-" + key, "the share chooser did not open");
            PressKey(key);
            WaitForScreen(s => s.CountNear(380, 270, 500, 260, GameLayout.LevelEnd.Chooser, 8) < 1000, "chooser-" + key + "-closed", key + " did not close the share chooser");
        }

        // Next: the animal after the rabbit opens, the menu does not come in between.
        var rabbit = LevelStarted(0);
        var mark = Game.LineCount;
        Press(GameLayout.LevelEnd.Next);
        Check(LevelStarted(mark) == rabbit + 1, "next", "next did not open the picture after the rabbit");
        var status = Game.WaitUntilSettled();
        Check(status.PictureLoaded && !status.MenuShown, "next-open", "next did not leave the following picture open");
        WaitForScreen(s => s.CountNear(GameLayout.Paint.Done.X - 20, GameLayout.Paint.Done.Y - 20, 40, 40, new Rgb(61, 220, 132), 30) > 600, "next-done", "the following picture has no done button");

        // Home: back in the menu (past the rating prompt, which asks after the first picture), the rabbit's table shows
        // blue. Now that there is a painting, the gallery's card has joined the categories.
        Press(GameLayout.BackButton);
        var animals = GameLayout.Categories[0];
        var (ex, ey, ew, eh) = GameLayout.AnimalsEdgeWithGallery;
        WaitForScreen(s => s.CountNear(ex, ey, ew, eh, animals.Colour, 40) > ew * eh * 3 / 4, "menu-after-home", "home did not go back to the menu");
        DismissRatingPrompt();

        Press((animals.X, animals.Y));
        WaitForScreen(s => s.CountNear(140, 190, 180, 150, GameLayout.Paint.Blue, 40) > 20, "thumbnail", "the rabbit's table does not show its painting");
        Assert.Empty(Game.Faults);
    }

    [SkippableFact]
    public void Home_in_the_middle_of_a_painting_then_quit_and_start_again_opens_the_picture_with_its_painting()
    {
        StartGame();
        OpenRabbit();
        Choose(GameLayout.Paint.Colour(8));
        Press(GameLayout.Paint.LineTool);
        Stroke(600, 555, 690, 555);
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "before-home", "the stroke did not paint");
        Press(GameLayout.BackButton);
        QuitGame();

        StartGame();
        OpenRabbit();
        WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "after-restart", "the picture opened without its painting");
        Assert.Empty(Game.Faults);
    }

    /// <summary>The number of the picture whose start the game logged last after line <paramref name="from"/>.</summary>
    private int LevelStarted(int from)
    {
        WaitForLine("Level Start", from);
        var line = Game.Lines.Skip(from).Last(l => l.Contains("Level Start ", StringComparison.Ordinal));
        var digits = line[(line.IndexOf("Level Start ", StringComparison.Ordinal) + 12)..].TakeWhile(char.IsAsciiDigit).ToArray();
        return int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Presses "Later" on the rating prompt if it comes up within two seconds of the game settling (it asks as
    /// the menu comes back, after the first picture), once it has grown to its full size, and waits for it to go.
    /// It grows in without blocking touches, so a settled game does not mean it is ready for a press.
    /// </summary>
    private void DismissRatingPrompt()
    {
        var (x, y) = GameLayout.RatingLater;
        int Later(Screenshot s) => s.CountNear(x - 80, y - 25, 160, 50, GameLayout.RatingLaterBlue, 8);
        Game.WaitUntilSettled();
        var last = -1;
        for (var i = 0; i < 20; i++)
        {
            var now = Later(Display.Shoot());
            if (now > 4000 && now == last)
            {
                Press((x, y));
                WaitForScreen(s => Later(s) < 100, "rating-closed", "Later did not close the rating prompt");
                return;
            }

            last = now;
            Thread.Sleep(100);
        }
    }

    /// <summary>The grown-up check's violet frame on both sides of its panel.</summary>
    private static bool GateShown(Screenshot s) =>
        s.CountNear(162, 300, 10, 200, GameLayout.GrownUpCheckViolet, 12) > 1500 && s.CountNear(1108, 300, 10, 200, GameLayout.GrownUpCheckViolet, 12) > 1500;

    /// <summary>Types the digits on the check's pad and presses its done key.</summary>
    private void AnswerGate(int answer)
    {
        foreach (var digit in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Press(GameLayout.GrownUpCheckDigit(digit - '0'));
        }

        Press(GameLayout.GrownUpCheckDone);
    }

    /// <summary>Opens the palette, picks the colour, and waits for the palette to fold away.</summary>
    private void Choose((int X, int Y) colour)
    {
        Press(GameLayout.Paint.Palette);
        Press(colour);
    }

    /// <summary>Pixels of the picture in the palette's red or blue.</summary>
    private static int Painted(Screenshot s) =>
        s.CountNear(_picture.X, _picture.Y, _picture.Width, _picture.Height, GameLayout.Paint.Blue, 30)
        + s.CountNear(_picture.X, _picture.Y, _picture.Width, _picture.Height, GameLayout.Paint.Red, 30);

    /// <summary>Width and height from a PNG's header.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var header = new byte[24];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(header);
        }

        Assert.True(header.AsSpan(1, 3).SequenceEqual("PNG"u8), $"{path} is not a PNG");
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }
}
