using System.Diagnostics;
using Colvia.Engine.UI;

namespace Colvia.Desktop.Tests;

/// <summary>
/// The toddler lock in a real window: once a grown-up has locked it, the window's close button asks the
/// grown-up check and the game goes on; the right answer closes it cleanly with the painting kept, and SIGTERM
/// closes it whatever the lock.
/// </summary>
public sealed class ToddlerLockWindowTests : GameScenario
{
    [SkippableFact]
    public void Locked_the_close_button_asks_the_check_the_right_answer_closes_keeping_the_painting_and_SIGTERM_always_closes()
    {
        StartGame();
        OpenRabbit();
        Press(GameLayout.Paint.Palette);
        Press(GameLayout.Paint.Colour(8));
        Press(GameLayout.Paint.LineTool);
        Stroke(600, 555, 690, 555);
        var (bx, by, bw, bh) = GameLayout.Rabbit.Belly;
        WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "painted", "the stroke did not paint");

        PressControl("lock");
        Answer(AskedAnswer("check", "the padlock did not ask the grown-up check"));
        Game.WaitUntilSettled();

        RequestClose();
        var asked = AskedAnswer("close-asks", "closing the locked window did not ask the grown-up check");
        Assert.False(Game.WaitForExit(500), "the locked game closed without the check");
        Answer(asked, closes: true);
        Assert.True(Game.WaitForExit(TimeSpan.FromSeconds(10)), "the right answer did not close the game");
        Assert.Equal(0, Game.ExitCode);
        Assert.Empty(Game.Faults);

        StartGame();
        OpenRabbit();
        WaitForScreen(s => s.CountNear(bx, by, bw, bh, GameLayout.Paint.Blue) > bw * 12, "kept", "the painting was not kept by the close");
        RequestClose();
        AskedAnswer("still-locked", "after a restart the lock did not hold the close");

        // A shutdown never waits on the lock, not even with the check on screen.
        using (var term = Process.Start("kill", ["-TERM", Game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }

        Assert.True(Game.WaitForExit(TimeSpan.FromSeconds(10)), "SIGTERM did not close the locked game");
        Assert.Equal(0, Game.ExitCode);
    }

    private void RequestClose()
    {
        using var connection = new XConnection(Display.Name);
        var window = X11.FindWindow(connection.Handle, X11.XDefaultRootWindow(connection.Handle), "Colvia");
        Assert.NotEqual(IntPtr.Zero, window);
        X11.RequestClose(connection.Handle, window);
    }

    /// <summary>The open check's answer, once it shows.</summary>
    private int AskedAnswer(string name, string failure)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (Game.GateAnswer(TimeSpan.FromSeconds(10)) is { } answer)
            {
                return answer;
            }

            Thread.Sleep(100);
        }

        Assert.Fail(Evidence(name, failure));
        return 0;
    }

    /// <summary>Types the answer on the check's pad and presses its done key (without waiting on a game that closes).</summary>
    private void Answer(int answer, bool closes = false)
    {
        Game.WaitUntilSettled();
        foreach (var digit in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            PressControl("gate-key-" + digit);
        }

        PressControl("gate-ok", settle: !closes);
    }
}
