namespace Colvia.Desktop.Tests;

/// <summary>
/// Two fingers from the touch feed on the rabbit in a real window: spreading them shows the picture bigger
/// and paints nothing; a double tap with both brings the fitted view back exactly as it was.
/// </summary>
public sealed class PinchWindowTests : GameScenario
{
    // The middle of the rabbit's belly, where the fingers spread from.
    private const int MiddleX = 640;
    private const int MiddleY = 555;

    private static readonly (int X, int Y, int Width, int Height) _picture = (330, 90, 620, 620);

    [SkippableFact]
    public void A_pinch_shows_the_picture_bigger_paints_nothing_and_a_two_finger_double_tap_fits_it_again()
    {
        Directory.CreateDirectory(Display.Folder);
        File.WriteAllText(Display.TouchFeedPath, "");
        StartGame("--touch-feed", Display.TouchFeedPath);
        OpenRabbit();
        var fitted = Display.Shoot();
        var reach = WhiteReach(fitted);
        Check(reach is > 20 and < 150, "fitted-belly", $"the belly's white reaches {reach} px right of its middle");

        // Both fingers land in the same frame, 100 px apart, and spread to 300 px: three times closer.
        Display.Touch($"down 1 {MiddleX - 50} {MiddleY}", $"down 2 {MiddleX + 50} {MiddleY}");
        for (var i = 1; i <= 10; i++)
        {
            Thread.Sleep(30);
            Display.Touch($"move 1 {MiddleX - 50 - (i * 10)} {MiddleY}", $"move 2 {MiddleX + 50 + (i * 10)} {MiddleY}");
        }

        Display.Touch($"up 1 {MiddleX - 150} {MiddleY}", $"up 2 {MiddleX + 150} {MiddleY}");
        Game.WaitUntilSettled();
        var zoomed = WaitForScreen(s => WhiteReach(s) >= reach * 2, "zoomed", "the pinch did not show the picture bigger");
        Check(zoomed.Count(_picture.X, _picture.Y, _picture.Width, _picture.Height, GameLayout.IsPaintRed) == 0, "zoomed-paint", "the pinch painted");

        // Two quick two-finger taps: the fitted view, and not a pixel painted anywhere.
        for (var tap = 0; tap < 2; tap++)
        {
            Display.Touch("down 3 600 400", "down 4 680 400");
            Thread.Sleep(80);
            Display.Touch("up 3 600 400", "up 4 680 400");
            Thread.Sleep(120);
        }

        Game.WaitUntilSettled();
        WaitForScreen(s => Changed(s, fitted, _picture.X, _picture.Y, _picture.Width, _picture.Height) < 20, "fitted-again", "the double tap did not bring the fitted, unpainted picture back");
        Assert.Empty(Game.Faults);
    }

    /// <summary>How far right of the belly's middle the white goes before the first outline pixel.</summary>
    private static int WhiteReach(Screenshot shot)
    {
        var x = MiddleX;
        while (x < shot.Width - 1 && shot[x + 1, MiddleY].DistanceTo(GameLayout.Paper) <= 40)
        {
            x++;
        }

        return x - MiddleX;
    }
}
