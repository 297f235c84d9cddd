namespace Colvia.Desktop.Tests;

/// <summary>
/// Where the game's buttons and colours are on the 1280×800 window the tests start, as a child sees
/// them: the tests press these points and read these colours back.
/// </summary>
internal static class GameLayout
{
    /// <summary>The menu's three category cards: where to press, and the card's colour.</summary>
    public static (string Name, int X, int Y, Rgb Colour)[] Categories { get; } =
    {
        ("animals", 250, 440, new Rgb(255, 159, 67)),
        ("toys", 640, 440, new Rgb(46, 196, 241)),
        ("heroes", 1030, 440, new Rgb(155, 107, 255)),
    };

    /// <summary>The round button at the top left: back on a category page, home on the painting screen.</summary>
    public static (int X, int Y) BackButton { get; } = (90, 90);

    public static (int X, int Y) LanguageButton { get; } = (1055, 90);

    public static (int X, int Y) SettingsButton { get; } = (1190, 90);

    /// <summary>The first drawing table of a category page (the rabbit among the animals).</summary>
    public static (int X, int Y) FirstTable { get; } = (230, 265);

    /// <summary>The cream behind the menu and the picture.</summary>
    public static Rgb Backdrop { get; } = new(255, 248, 235);

    public static Rgb Paper { get; } = new(255, 255, 255);

    /// <summary>The opening brush's red.</summary>
    public static bool IsPaintRed(Rgb p) => p.R > 200 && p.G < 150 && p.B < 160;

    /// <summary>The rabbit's belly (inside its outline) and the body beside it, on the painting screen.</summary>
    public static class Rabbit
    {
        public static (int X, int Y, int Width, int Height) Belly { get; } = (590, 535, 100, 40);

        public static (int X, int Y, int Width, int Height) BodyBesideBelly { get; } = (728, 540, 22, 30);
    }
}
