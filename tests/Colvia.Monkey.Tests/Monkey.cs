using System.Globalization;
using Colvia.Desktop.Tests;

namespace Colvia.Monkey.Tests;

/// <summary>
/// The monkey's hands and its checks. Every action draws the same numbers from the random source whatever
/// the game shows, so a seed replays the same actions; only the checks look at the game's state.
/// </summary>
internal sealed class Monkey
{
    private const double PoolSettleSeconds = 2;
    private static readonly (int Width, int Height)[] _sizes = [(1280, 800), (1024, 768), (960, 600), (1280, 720), (800, 600)];
    private readonly VirtualDisplay _display;
    private readonly GameProcess _game;
    private readonly Random _random;
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<string, int> _counts = new();
    private (int Width, int Height) _window = (VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);
    private int _linesChecked;
    private int _maxPoolFree;

    public Monkey(VirtualDisplay display, GameProcess game, int seed)
    {
        _display = display;
        _game = game;
        _random = new Random(seed);
    }

    /// <summary>How many times the settled menu was seen and its pool checked.</summary>
    public int MenuChecks { get; private set; }

    /// <summary>The actions of the run by kind, and the largest free pool seen.</summary>
    public string Counts => string.Join(", ", _counts.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}")) + $"; most free pool targets {_maxPoolFree}";

    /// <summary>The last actions and status lines, for a failure message.</summary>
    public string Recent => "last steps:\n  " + string.Join("\n  ", _recent);

    /// <summary>One random action; returns what it did.</summary>
    public string Act()
    {
        var roll = _random.Next(1000);
        var what = roll switch
        {
            < 300 => Tap("tap button", Button()),
            < 420 => Tap("tap", Anywhere()),
            < 560 => InstantClick(_random.Next(2) == 0 ? Button() : Anywhere()),
            < 760 => Drag(),
            < 860 => TwoFingerDrag(),
            < 985 => Burst(),
            _ => Resize(),
        };
        _counts[what.Split(' ')[0]] = _counts.GetValueOrDefault(what.Split(' ')[0]) + 1;
        Remember(what);
        return what;
    }

    /// <summary>After every step: no error logged, still running, touches not stuck, the pool at rest on the settled menu.</summary>
    public void CheckStep(int step, string what, DevStatus rest)
    {
        var lines = _game.Lines;
        var faults = lines.Skip(_linesChecked).Where(GameProcess.IsFault).ToArray();
        _linesChecked = lines.Count;
        if (faults.Length > 0)
        {
            Fail(step, $"the game logged a fault after \"{what}\": {string.Join(" | ", faults.Take(5))}");
        }

        if (_game.HasExited)
        {
            Fail(step, $"the game ended (exit code {_game.ExitCode}) after \"{what}\"");
        }

        var status = _game.QueryStatus(TimeSpan.FromSeconds(5));
        if (status is null)
        {
            Fail(step, $"the game did not answer within 5 s after \"{what}\"");
            return;
        }

        Remember("  " + status);
        if (status.TouchesBlocked && Math.Min(status.BlockedSeconds, status.SecondsSinceAnimation) > 3)
        {
            Fail(step, $"touches blocked for {status.BlockedSeconds:0.0} s, {status.SecondsSinceAnimation:0.0} s after the last animation");
        }

        CheckPoolIfSettledMenu(step, status, rest);
    }

    /// <summary>
    /// Goes back to the menu's front page (home, back), then presses the language button there: the flag must change
    /// on the screen, so the game still answers a touch.
    /// </summary>
    public void CheckAnswersAtMenu(int step, DevStatus rest)
    {
        if (_window != (VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight))
        {
            Resize(VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);
        }

        var status = ReturnToMenu(step);
        while (status.SecondsSinceAnimation < PoolSettleSeconds)
        {
            Thread.Sleep(100);
            status = _game.QueryStatus(TimeSpan.FromSeconds(5)) ?? status;
        }

        CheckPoolIfSettledMenu(step, status, rest);
        var (fx, fy) = GameLayout.LanguageButton;
        var before = _display.Shoot();
        _display.Click(fx, fy);
        Remember("check: language button");
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (_display.Shoot().CountChanged(before, fx - 40, fy - 30, 80, 60) < 300)
        {
            if (DateTime.UtcNow > deadline)
            {
                Fail(step, "the flag did not change within 3 s of pressing the language button");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Closes whatever is open (settings, the share chooser, the level end, the rating prompt) and goes
    /// home or back until the settled menu's front page shows with nothing over it.
    /// </summary>
    private DevStatus ReturnToMenu(int step)
    {
        DevStatus? status = null;
        var bare = 0;
        for (var attempt = 0; attempt < 16; attempt++)
        {
            status = SettledOrNull();
            var shot = _display.Shoot();
            var way = status is null ? null : WayOut(status, shot);

            // Twice bare, a moment apart: a prompt may still be on its way in.
            if (status is not null && way is null)
            {
                if (++bare == 2)
                {
                    return status;
                }

                Thread.Sleep(700);
                continue;
            }

            bare = 0;

            var (name, at) = way ?? ("wait", (-1, -1));
            if (at.Item1 >= 0)
            {
                _display.Click(at.Item1, at.Item2);
            }

            Remember("check: " + name);
        }

        Fail(step, $"the settled menu did not come back by closing panels and pressing home and back (last status {status?.ToString() ?? "not settled"})");
        return status!;
    }

    /// <summary>The press that leads out of what the screen shows, or null on the bare settled menu.</summary>
    private static (string Name, (int, int) At)? WayOut(DevStatus status, Screenshot shot)
    {
        if (shot.CountNear(1085, 105, 40, 40, GameLayout.CloseRed, 24) > 900)
        {
            return ("close the grown-up check", GameLayout.GrownUpCheckClose);
        }

        if (shot.CountNear(615, 110, 50, 15, GameLayout.SettingsBlue, 8) > 600)
        {
            return ("close the settings", GameLayout.Settings.Close);
        }

        if (shot.CountNear(380, 270, 500, 260, GameLayout.LevelEnd.Chooser, 8) > 60_000)
        {
            return ("close the share chooser", GameLayout.LevelEnd.ChooserClose);
        }

        if (shot.CountNear(330, 60, 40, 400, GameLayout.LevelEnd.Panel, 8) > 12_000)
        {
            return ("next on the level end", GameLayout.LevelEnd.Next);
        }

        var (lx, ly) = GameLayout.RatingLater;
        if (shot.CountNear(lx - 80, ly - 25, 160, 50, GameLayout.RatingLaterBlue, 8) > 4000)
        {
            return ("later on the rating prompt", GameLayout.RatingLater);
        }

        if (status.PictureLoaded || !status.MenuShown)
        {
            return ("home", GameLayout.BackButton);
        }

        // The front page, as at the start: a category's page also shows its pictures' thumbnails.
        return status.FrontPage ? null : ("back to the front page", GameLayout.BackButton);
    }

    /// <summary>
    /// The line tool hands its target back a second after the menu is back, so the pool is looked at once
    /// the menu has stood still for <see cref="PoolSettleSeconds"/>.
    /// </summary>
    private void CheckPoolIfSettledMenu(int step, DevStatus status, DevStatus rest)
    {
        if (!status.MenuShown || status.PictureLoaded || status.TouchesBlocked || status.Animations > 0 || status.SecondsSinceAnimation < PoolSettleSeconds)
        {
            return;
        }

        MenuChecks++;
        _maxPoolFree = Math.Max(_maxPoolFree, status.PoolFree);
        if (status.PoolInUse != rest.PoolInUse)
        {
            Fail(step, $"the settled menu holds {status.PoolInUse} render targets from the pool; at rest it held {rest.PoolInUse}");
        }
    }

    private DevStatus? SettledOrNull()
    {
        var deadline = DateTime.UtcNow.AddSeconds(6);
        while (DateTime.UtcNow < deadline)
        {
            if (_game.QueryStatus(TimeSpan.FromSeconds(5)) is { TouchesBlocked: false, Animations: 0 } settled)
            {
                return settled;
            }

            Thread.Sleep(50);
        }

        return null;
    }

    private (int X, int Y) Anywhere() => (_random.Next(_window.Width), _random.Next(_window.Height));

    /// <summary>A button of the 1280×800 layout, moved with the window's size (the layout keeps its corners and middle).</summary>
    private (int X, int Y) Button()
    {
        var (x, y) = GameLayout.Buttons[_random.Next(GameLayout.Buttons.Count)];
        return (x * _window.Width / VirtualDisplay.ScreenWidth, y * _window.Height / VirtualDisplay.ScreenHeight);
    }

    private string Tap(string name, (int X, int Y) at)
    {
        var hold = 30 + _random.Next(70);
        _display.Xdotool(Inv($"mousemove {at.X} {at.Y} mousedown 1 sleep {hold / 1000.0:0.000} mouseup 1"));
        return $"{name} {at.X},{at.Y} held {hold} ms";
    }

    private string InstantClick((int X, int Y) at)
    {
        _display.InstantClick(at.X, at.Y);
        return $"click {at.X},{at.Y}";
    }

    private string Drag()
    {
        var points = Path(2 + _random.Next(9), 25 + _random.Next(150));
        var pause = 8 + _random.Next(16);
        var moves = string.Join(" ", points.Skip(1).Select(p => Inv($"mousemove {p.X} {p.Y} sleep {pause / 1000.0:0.000}")));
        _display.Xdotool($"mousemove {points[0].X} {points[0].Y} mousedown 1 sleep 0.03 {moves} mouseup 1");
        return $"drag {points[0].X},{points[0].Y} to {points[^1].X},{points[^1].Y} in {points.Count - 1} moves";
    }

    private string TwoFingerDrag()
    {
        var first = Path(3 + _random.Next(6), 30 + _random.Next(120));
        var (dx, dy) = (_random.Next(60, 240), _random.Next(-120, 120));
        var second = first.Select(p => (X: Math.Clamp(p.X + dx, 0, _window.Width - 1), Y: Math.Clamp(p.Y + dy, 0, _window.Height - 1))).ToList();
        _display.Touch($"down 0 {first[0].X} {first[0].Y}", $"down 1 {second[0].X} {second[0].Y}");
        for (var i = 1; i < first.Count; i++)
        {
            Thread.Sleep(12);
            _display.Touch($"move 0 {first[i].X} {first[i].Y}", $"move 1 {second[i].X} {second[i].Y}");
        }

        Thread.Sleep(20);
        _display.Touch($"up 0 {first[^1].X} {first[^1].Y}", $"up 1 {second[^1].X} {second[^1].Y}");
        return $"two-finger drag from {first[0].X},{first[0].Y} in {first.Count - 1} moves";
    }

    /// <summary>A button pressed, then a burst of quick presses while what it started still animates.</summary>
    private string Burst()
    {
        var start = Button();
        var presses = 3 + _random.Next(4);
        var chain = new System.Text.StringBuilder($"mousemove {start.X} {start.Y} mousedown 1 sleep 0.06 mouseup 1");
        for (var i = 0; i < presses; i++)
        {
            var at = Button();
            var gap = 10 + _random.Next(40);
            chain.Append(_random.Next(2) == 0
                ? Inv($" sleep {gap / 1000.0:0.000} mousemove {at.X} {at.Y} click 1")
                : Inv($" sleep {gap / 1000.0:0.000} mousemove {at.X} {at.Y} mousedown 1 sleep 0.04 mouseup 1"));
        }

        _display.Xdotool(chain.ToString());
        return $"burst of {presses} presses after {start.X},{start.Y}";
    }

    private string Resize()
    {
        var (width, height) = _sizes[_random.Next(_sizes.Length)];
        Resize(width, height);
        return $"resize to {width}x{height}";
    }

    private void Resize(int width, int height)
    {
        _display.ResizeWindow(width, height);
        _window = (width, height);
        Thread.Sleep(300);
    }

    /// <summary>A wandering path of <paramref name="count"/> points, each up to <paramref name="step"/> pixels from the last.</summary>
    private List<(int X, int Y)> Path(int count, int step)
    {
        var points = new List<(int X, int Y)> { Anywhere() };
        for (var i = 1; i < count; i++)
        {
            var (x, y) = points[^1];
            points.Add((Math.Clamp(x + _random.Next(-step, step + 1), 0, _window.Width - 1), Math.Clamp(y + _random.Next(-step, step + 1), 0, _window.Height - 1)));
        }

        return points;
    }

    private void Remember(string line)
    {
        _recent.Enqueue(line);
        while (_recent.Count > 24)
        {
            _recent.Dequeue();
        }
    }

    private void Fail(int step, string message) =>
        throw new Xunit.Sdk.XunitException($"step {step}: {message} (screenshot: {_display.Keep($"monkey-step-{step}")})");

    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
