using System.Diagnostics;
using Colvia.Engine.UI;

namespace Colvia.Desktop.Tests;

/// <summary>
/// One game walked through its screens, each seen at every window shape from a small portrait window to a
/// wide one: from the development layout listing, every control a child can press lies wholly inside the
/// window and no two of them overlap. Set COLVIA_LAYOUT_SHOTS to a folder to keep a small picture of each.
/// </summary>
public sealed class WindowShapeTests : GameScenario
{
    private static readonly (int Width, int Height)[] _shapes =
        [(800, 1280), (800, 600), (1024, 768), (1366, 768), (1920, 1080), (2560, 1600), (3440, 1440), (1280, 800)];

    private readonly List<string> _faults = new();

    public WindowShapeTests()
        : base(3440, 1600)
    {
    }

    [SkippableFact]
    public void Every_screen_fits_every_window_shape_with_no_control_cut_off_or_covering_another()
    {
        // The rating prompt shows only where a store address is set.
        Directory.CreateDirectory(Display.ConfigFolder);
        File.WriteAllText(Path.Combine(Display.ConfigFolder, "settings.json"), """{ "colvia-storeaddress": { "type": "string", "value": "https://store.colvia.app/rate" } }""");
        StartGame();
        Display.Xdotool("search --name ^Colvia$ windowmove %@ 0 0");
        Walk("menu", "category-animals");
        PressControl("category-animals");
        Walk("category", "table-bunny-rabbit");
        var mark = Game.LineCount;
        PressControl("table-bunny-rabbit");
        Game.Expect("Level Start", mark);
        Game.WaitUntilSettled();
        string[] painting = ["home", "lock", "undo", "redo", "reset", "settings", "done", "tool-pencil", "tool-stamp", "tool-fill", "tool-palette", "tool-eraser"];
        Walk("painting", painting);
        // A second press on the pencil opens the brush drawer with the size beside it; a third puts them away.
        PressControl("tool-pencil");
        Walk("drawer", [.. painting.Except(["undo", "redo"]), "brush-pencil", "brush-crayon", "brush-neon", "brush-size"]);
        PressControl("tool-pencil");
        PressControl("tool-palette");
        Walk("palette", [.. painting, "swatch-0", "swatch-19"]);
        PressControl("tool-stamp");
        // The brush editor opens with the stamps and, in the smallest window, has nowhere to go but over undo and redo.
        Walk("stamps", [.. painting.Except(["undo", "redo"]), "brush-size"]);
        PressControl("settings");
        Walk("settings", "settings-close", "settings-music", "settings-about");
        // The licences, for grown-ups: behind the check.
        PressControl("settings-about");
        WaitForControl("gate-ok");
        var answer = Game.GateAnswer(TimeSpan.FromSeconds(10)) ?? throw new Xunit.Sdk.XunitException("the check gave no answer");
        foreach (var digit in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            PressControl("gate-key-" + digit);
        }

        PressControl("gate-ok");
        Walk("about", "about-close", "about-nextpage", "about-firstpage");
        PressControl("about-close");
        PressControl("settings-close");
        PressControl("done");
        WaitForControl("levelend-next");
        Walk("level-end", "levelend-next", "levelend-save", "levelend-share", "levelend-home");
        // The rating prompt comes on the first return to the menu after a finished picture.
        PressControl("levelend-home");
        WaitForControl("rate-later", seconds: 60);
        Walk("rate-us", "rate-star-5", "rate-later");
        PressControl("rate-star-5");
        PressControl("rate-send");
        WaitForControl("gate-ok");
        Walk("grown-up-check", "gate-key-0", "gate-key-9", "gate-ok");
        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
        Assert.Empty(Game.Faults);
    }

    /// <summary>Every shape in turn; the last is the usual 1280 by 800, where the next screen is opened.</summary>
    private void Walk(string screen, params string[] expected)
    {
        foreach (var (width, height) in _shapes)
        {
            Display.ResizeWindow(width, height);
            // The window opens in the middle of the big display: the listing's pixels are the window's, the presses the display's.
            Display.Xdotool("search --name ^Colvia$ windowmove %@ 0 0");
            var controls = LayoutAt(width, height);
            Keep(screen, width, height);
            var where = $"{screen} at {width}x{height}";
            foreach (var id in expected.Where(id => controls.All(c => c.Id != id)))
            {
                _faults.Add($"{where}: {id} is not there to press");
            }

            foreach (var c in controls.Where(c => c.X < 0 || c.Y < 0 || c.Right > width || c.Bottom > height))
            {
                _faults.Add($"{where}: {c} is not wholly inside the window");
            }

            // In a window taller than wide the picture sits beside the open panel: none of its buttons lies over it.
            if (height > width && Game.Picture is { } picture)
            {
                foreach (var c in controls.Where(c => c.Id.StartsWith("swatch-", StringComparison.Ordinal) || c.Id.StartsWith("stamp-", StringComparison.Ordinal)).Where(c => c.Overlaps(picture)))
                {
                    _faults.Add($"{where}: {c} lies over the picture {picture}");
                }
            }

            for (var i = 0; i < controls.Count; i++)
            {
                for (var j = i + 1; j < controls.Count; j++)
                {
                    if (controls[i].Overlaps(controls[j]))
                    {
                        _faults.Add($"{where}: {controls[i]} overlaps {controls[j]}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// The listing once the window has taken the size, the game has settled and two listings in a row agree
    /// (some screens grow or slide in by routines the status does not count as animations).
    /// </summary>
    private IReadOnlyList<LaidOutControl> LayoutAt(int width, int height)
    {
        var deadline = Stopwatch.StartNew();
        while (WindowSize() != (width, height))
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new Xunit.Sdk.XunitException($"the window did not take the size {width}x{height}");
            }

            Thread.Sleep(20);
        }

        Game.WaitUntilSettled();
        IReadOnlyList<LaidOutControl>? last = null;
        for (var i = 0; i < 100; i++)
        {
            var now = Game.QueryLayout(TimeSpan.FromSeconds(10)) ?? throw new Xunit.Sdk.XunitException("the game did not list its layout");
            if (last is not null && now.SequenceEqual(last))
            {
                return now;
            }

            last = now;
        }

        throw new Xunit.Sdk.XunitException("the layout did not come to rest");
    }

    private (int, int) WindowSize()
    {
        var output = Display.XdotoolOutput("search --name ^Colvia$ getwindowgeometry --shell");
        int Field(string name) => output.Split('\n').Where(l => l.StartsWith(name + "=", StringComparison.Ordinal)).Select(l => int.Parse(l[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        return Field("X") == 0 && Field("Y") == 0 ? (Field("WIDTH"), Field("HEIGHT")) : (0, 0);
    }

    private void PressControl(string id)
    {
        var control = WaitForControl(id);
        Press((control.X + (control.Width / 2), control.Y + (control.Height / 2)));
    }

    private LaidOutControl WaitForControl(string id, int seconds = 30)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Game.WaitUntilSettled();
            if (Game.QueryLayout(TimeSpan.FromSeconds(10))?.FirstOrDefault(c => c.Id == id) is { Id: not null } found)
            {
                return found;
            }

            Thread.Sleep(50);
        }

        Assert.Fail(Evidence(id, $"{id} did not show to press"));
        return default;
    }

    private void Keep(string screen, int width, int height)
    {
        if (Environment.GetEnvironmentVariable("COLVIA_LAYOUT_SHOTS") is { Length: > 0 } folder)
        {
            Display.Shoot().SaveScaledPng(Path.Combine(folder, $"{screen}-{width}x{height}.png"), width, height, 480);
        }
    }
}
