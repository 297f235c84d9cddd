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

    /// <summary>
    /// "My paintings", which joins the cards once something is painted: the four cards then share the width
    /// (animals, toys and heroes move to x 190, 490 and 790).
    /// </summary>
    public static (int X, int Y) GalleryCard { get; } = (1090, 440);

    /// <summary>The left edge of the animals card (its colour, beside its picture) once the gallery's card has joined.</summary>
    public static (int X, int Y, int Width, int Height) AnimalsEdgeWithGallery { get; } = (40, 300, 14, 100);

    /// <summary>The gallery's pink, on its card and its title bar.</summary>
    public static Rgb GalleryPink { get; } = new(255, 126, 182);

    /// <summary>The round button at the top left: back on a category page, home on the painting screen.</summary>
    public static (int X, int Y) BackButton { get; } = (90, 90);

    public static (int X, int Y) LanguageButton { get; } = (1055, 90);

    public static (int X, int Y) SettingsButton { get; } = (1190, 90);

    /// <summary>The first drawing table of a category page (the rabbit among the animals).</summary>
    public static (int X, int Y) FirstTable { get; } = (230, 265);

    /// <summary>
    /// Every place a child would press: the menu, a category page, the painting screen, its panels and
    /// the level end, the settings and the rating prompt (home and back count twice: children use them).
    /// </summary>
    public static IReadOnlyList<(int X, int Y)> Buttons { get; } =
    [
        (250, 440), (640, 440), (1030, 440), (250, 645), (640, 645), (1030, 645),
        (230, 265), (505, 265), (780, 265), (1055, 265), (230, 460), (505, 460), (780, 460), (1055, 460), (230, 655),
        (90, 90), (90, 90), (1055, 90), (1190, 90),
        Paint.LineTool, Paint.StampTool, Paint.Palette, Paint.Eraser, Paint.Done, Paint.Reset,
        (208, 632), (592, 632), (975, 632), (304, 732), (227, 710), (462, 710), (935, 710), (950, 502),
        LevelEnd.Share, LevelEnd.Save, LevelEnd.Next, LevelEnd.ChooserClose, LevelEnd.ChooserOpen, (770, 400),
        Settings.Close, (600, 390), (820, 550), RatingLater, (880, 570), GrownUpCheckClose, (748, 216), (992, 583),
    ];

    /// <summary>"Later" on the rating prompt that follows a finished picture now and then.</summary>
    public static (int X, int Y) RatingLater { get; } = (640, 570);

    public static Rgb RatingLaterBlue { get; } = new(92, 124, 250);

    /// <summary>The red of the round close buttons.</summary>
    public static Rgb CloseRed { get; } = new(255, 107, 107);

    /// <summary>The close button of the grown-up check that guards links out of the game.</summary>
    public static (int X, int Y) GrownUpCheckClose { get; } = (1105, 125);

    /// <summary>A digit of the grown-up check's number pad: 1 to 9 in rows of three from the top, 0 below 8.</summary>
    public static (int X, int Y) GrownUpCheckDigit(int digit) => digit == 0 ? (870, 583) : (748 + (122 * ((digit - 1) % 3)), 217 + (122 * ((digit - 1) / 3)));

    public static (int X, int Y) GrownUpCheckDone { get; } = (992, 583);

    /// <summary>The violet of the grown-up check's frame.</summary>
    public static Rgb GrownUpCheckViolet { get; } = new(155, 107, 255);

    /// <summary>The blue of the settings gear, on the menu and on top of the settings panel.</summary>
    public static Rgb SettingsBlue { get; } = new(92, 124, 250);

    /// <summary>The painting screen: tools down the right, done and reset in the corners, their panels.</summary>
    public static class Paint
    {
        public static (int X, int Y) LineTool { get; } = (1200, 220);

        public static (int X, int Y) StampTool { get; } = (1200, 340);

        public static (int X, int Y) Palette { get; } = (1200, 460);

        public static (int X, int Y) Eraser { get; } = (1200, 580);

        public static (int X, int Y) Done { get; } = (1195, 720);

        public static (int X, int Y) Reset { get; } = (85, 720);


        /// <summary>A colour of the palette's first row, which opens along the bottom.</summary>
        public static (int X, int Y) Colour(int index) => (208 + (96 * index), 632);

        /// <summary>A stamp of the stamp tool's row along the bottom (2 is the hearts).</summary>
        public static (int X, int Y) Stamp(int index) => (227 + (118 * index), 710);

        /// <summary>A brush of the drawer the pencil's second press opens along the bottom: 0 the pencil, then crayon, marker, glitter, rainbow, neon.</summary>
        public static (int X, int Y) Brush(int index) => (315 + (130 * index), 710);

        public static Rgb Red { get; } = new(255, 59, 48);

        public static Rgb Blue { get; } = new(30, 111, 255);
    }

    /// <summary>The panel after done: share, save to the pictures folder, next, home; the share chooser.</summary>
    public static class LevelEnd
    {
        /// <summary>Home, where the painting screen has it (the back button's place).</summary>
        public static (int X, int Y) Home { get; } = (85, 80);

        public static (int X, int Y) Share { get; } = (450, 640);

        public static (int X, int Y) Save { get; } = (640, 640);

        public static (int X, int Y) Next { get; } = (840, 640);

        /// <summary>Print, at the top right across from home; it asks the grown-up check first.</summary>
        public static (int X, int Y) Print { get; } = (1195, 80);

        /// <summary>The print card's two sheets: the painting and the unpainted page.</summary>
        public static (int X, int Y) PrintPainting { get; } = (455, 440);

        public static (int X, int Y) PrintPage { get; } = (825, 440);

        public static (int X, int Y) PrintClose { get; } = (1020, 160);

        public static (int X, int Y) ChooserClose { get; } = (910, 260);

        /// <summary>The chooser's picture button: the picture opened in the desktop's viewer.</summary>
        public static (int X, int Y) ChooserOpen { get; } = (510, 400);

        public static Rgb Panel { get; } = new(255, 216, 168);

        public static Rgb Chooser { get; } = new(179, 229, 255);
    }

    /// <summary>The settings panel: music and sounds sliders, the close button.</summary>
    public static class Settings
    {
        public static (int X, int Y) Close { get; } = (965, 180);

        /// <summary>The music slider's track runs from x 520 to 900.</summary>
        public static (int Left, int Right, int Y) Music { get; } = (520, 900, 390);
    }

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
