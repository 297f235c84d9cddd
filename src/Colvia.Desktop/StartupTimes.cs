using System.Diagnostics;
using System.Globalization;
using Colvia.Engine;
using Colvia.UserInterface;

namespace Colvia.Desktop;

/// <summary>
/// Where the start goes, for <c>--startup-report</c>: the moments from the process's start (the runtime before our
/// first line, the window and its GL context, the font, the game's boot, the first frame drawn, the first frame that
/// shows the menu), written as one line on standard error when the menu is first shown.
/// </summary>
internal static class StartupTimes
{
    private static readonly long _mainAt = Stopwatch.GetTimestamp();
    private static readonly List<(string Phase, double Ms)> _marks = [];
    private static double _mainMs = double.NaN;
    private static bool _menuShown;

    /// <summary>Milliseconds from the process's start to our first line (the runtime's own start).</summary>
    public static void MainEntered()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            _mainMs = (DateTime.Now - self.StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(_mainAt).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _mainMs = double.NaN;
        }
    }

    /// <summary>Notes that a phase of the start has ended now.</summary>
    public static void Mark(string phase) => _marks.Add((phase, Now()));

    /// <summary>Whether the menu has been on screen since the start.</summary>
    public static bool MenuShown => _menuShown;

    /// <summary>Called after each present until the menu is seen: notes its first frame and writes the line when asked.</summary>
    public static void AfterPresent(World world, bool report)
    {
        if (_menuShown || !MenuIsUp(world))
        {
            return;
        }

        _menuShown = true;
        Mark("menu shown");
        if (report)
        {
            var phases = string.Join(", ", _marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Phase} {m.Ms:0}")));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up ms from the process's start: runtime to main {_mainMs:0}, {phases}"));
        }
    }

    private static double Now() => (double.IsNaN(_mainMs) ? 0 : _mainMs) + Stopwatch.GetElapsedTime(_mainAt).TotalMilliseconds;

    private static bool MenuIsUp(World world) =>
        world.Scenes.LoadedScenes
            .SelectMany(s => s.RootObjects)
            .Select(o => o.GetComponentInChildren<UI_Manager>(includeInactive: true))
            .Any(m => m is not null && m.menuCanvas.Enabled);
}
