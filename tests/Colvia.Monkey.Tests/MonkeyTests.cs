using System.Globalization;
using Xunit.Abstractions;
using Colvia.Desktop.Tests;

namespace Colvia.Monkey.Tests;

/// <summary>
/// A seeded random run over the menu and the painting screen: taps, instant clicks, drags, two-finger
/// drags, bursts of presses while something animates, and now and then a window resize. After every step
/// the game must have logged no error, must still answer, must not keep touches blocked long after its last
/// animation, and each time the settled menu shows, its render target pool must be back at rest. Its
/// resident memory on the settled menu's front page (every 200 steps, at rest and after a collection) must not keep growing after the
/// first 500 steps; that takes a long run (<see cref="MemoryCheckActions"/> or more), which CI makes as a step of its own, so
/// the short run of the everyday test command says that it leaves it out. Every run uses the same seed, so a
/// submission's run is repeatable; COLVIA_MONKEY_SEED picks another (a number, or "random"), a failing
/// seed replays the run, and COLVIA_MONKEY_ACTIONS sets its length (300 by default, 2,000 in CI's long run);
/// COLVIA_MONKEY_SKIP (a reason) skips it.
/// </summary>
public sealed class MonkeyTests : IDisposable, IClassFixture<MonkeyTests.RunnerLog>
{
    private const int WarmUpActions = 500;
    private const int MenuCheckEvery = 200;

    /// <summary>Enough for the everyday command to answer quickly: every kind of action, two checks at the menu.</summary>
    private const int ShortRunActions = 300;

    /// <summary>Three figures after the warm-up, the fewest a growth can be judged on.</summary>
    private const int MemoryCheckActions = WarmUpActions + (3 * MenuCheckEvery);
    private const int DefaultSeed = 2026;
    private readonly VirtualDisplay _display = new();
    private readonly ITestOutputHelper _output;

    private readonly RunnerLog _runnerLog;

    public MonkeyTests(ITestOutputHelper output, RunnerLog runnerLog)
    {
        _output = output;
        _runnerLog = runnerLog;
    }

    [SkippableFact]
    public void A_seeded_monkey_run_keeps_the_game_answering_without_errors_or_leaks()
    {
        // One run per submission is enough: a second pass of the suite (another locale) sets this.
        var skip = Environment.GetEnvironmentVariable("COLVIA_MONKEY_SKIP");
        Skip.If(!string.IsNullOrWhiteSpace(skip), $"monkey skipped: {skip}");
        var seed = Environment.GetEnvironmentVariable("COLVIA_MONKEY_SEED") == "random"
            ? Random.Shared.Next(1, int.MaxValue)
            : EnvInt("COLVIA_MONKEY_SEED") ?? DefaultSeed;
        var actions = EnvInt("COLVIA_MONKEY_ACTIONS") ?? ShortRunActions;
        var started = $"monkey seed {seed}, {actions} actions (replay: COLVIA_MONKEY_SEED={seed} COLVIA_MONKEY_ACTIONS={actions} dotnet test tests/Colvia.Monkey.Tests)";
        _output.WriteLine(started);
        _runnerLog.Write(started);
        var game = _display.StartAtMenu("--dev", "--touch-feed", _display.TouchFeedPath);
        var monkey = new Monkey(_display, game, seed);
        var rest = game.WaitUntilSettled();
        var memory = new List<(int Action, long KiB)>();
        game.WaitUntilAtRest();
        game.Collect(TimeSpan.FromSeconds(5));
        var atMenu = new List<(int Action, long KiB)> { (0, game.ResidentKiB) };
        var checks = 0;
        try
        {
            for (var i = 1; i <= actions; i++)
            {
                var what = monkey.Act();
                monkey.CheckStep(i, what, rest);
                memory.Add((i, game.ResidentKiB));
                // The run ends on the menu too, so a short one is checked there however long it is.
                if (i % MenuCheckEvery == 0 || i == actions)
                {
                    monkey.CheckAnswersAtMenu(i, rest);
                    game.WaitUntilAtRest();
                    game.Collect(TimeSpan.FromSeconds(5));
                    atMenu.Add((i, game.ResidentKiB));
                    checks++;
                }
            }
        }
        catch (Exception e) when (e is not SkipException)
        {
            throw new Xunit.Sdk.XunitException($"monkey seed {seed} failed (replay: COLVIA_MONKEY_SEED={seed} dotnet test --filter Monkey): {e.Message}\n{monkey.Recent}", e);
        }

        // Every step's figure depends on the screen the step ended on (a picture open holds its paint, its undo steps
        // and their GPU copies), so growth is judged on the settled menu's front page, after the game's own hand-back
        // at rest and a collection: the same screen in the same state as the first figure.
        var judged = actions >= MemoryCheckActions;
        var report = judged
            ? MemoryReport(atMenu, "on the settled menu")
            : (KeepsGrowing: false, Text: $"memory growth not judged: it takes {MemoryCheckActions} actions or more (COLVIA_MONKEY_ACTIONS=2000 dotnet test tests/Colvia.Monkey.Tests, as CI does)");
        var stepsLine = MemoryReport(memory, "after every action").Text;
        var menuLine = "resident MiB on the settled menu (action: MiB): " + string.Join(", ", atMenu.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Action}: {m.KiB / 1024.0:0}")));
        _output.WriteLine($"monkey seed {seed}: {actions} actions, {checks} answer checks at the menu, {monkey.MenuChecks} pool checks, pool at rest {rest.PoolInUse} in use; {monkey.Counts}");
        _output.WriteLine(report.Text);
        _runnerLog.Write($"monkey seed {seed}: {report.Text}");
        _output.WriteLine(stepsLine);
        _output.WriteLine(menuLine);
        File.WriteAllText(Path.Combine(VirtualDisplay.EvidenceFolder, $"monkey-{seed}.txt"), $"seed {seed}, {actions} actions\n{monkey.Counts}\n{report.Text}\n{stepsLine}\n{menuLine}\n");
        File.WriteAllLines(Path.Combine(VirtualDisplay.EvidenceFolder, $"monkey-{seed}-resident.csv"), memory.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Action},{m.KiB}")));
        Assert.False(report.KeepsGrowing, $"monkey seed {seed}: resident memory keeps growing after {WarmUpActions} actions: {report.Text}");
        Assert.Empty(game.Faults);
    }

    public void Dispose() => _display.Dispose();

    /// <summary>
    /// Lines for the runner's own log (xunit.runner.json turns its diagnostic messages on), which `dotnet test`
    /// shows as it goes, so the seed of a run is on the screen without a detailed logger.
    /// </summary>
    public sealed class RunnerLog(IMessageSink sink)
    {
        public void Write(string line) => sink.OnMessage(new Xunit.Sdk.DiagnosticMessage(line));
    }

    /// <summary>
    /// Medians of the resident size over three equal spans after the warm-up: a leak shows as each span
    /// above the one before, the last more than 10% (and 24 MiB) above the first.
    /// </summary>
    private static (bool KeepsGrowing, string Text) MemoryReport(List<(int Action, long KiB)> samples, string where)
    {
        var after = samples.Where(s => s.Action > WarmUpActions && s.KiB > 0).ToList();
        if (after.Count < 3)
        {
            return (false, $"resident memory: too few samples after {WarmUpActions} actions");
        }

        var third = after.Count / 3;
        long Median(IEnumerable<(int Action, long KiB)> span)
        {
            var sorted = span.Select(s => s.KiB).Order().ToArray();
            return sorted[sorted.Length / 2];
        }

        var spans = new[] { Median(after.Take(third)), Median(after.Skip(third).Take(third)), Median(after.Skip(2 * third)) };
        var atWarmUp = samples.LastOrDefault(s => s.Action <= WarmUpActions).KiB;
        var peak = samples.Max(s => s.KiB);
        var growing = spans[0] < spans[1] && spans[1] < spans[2] && spans[2] - spans[0] > Math.Max(24 * 1024, spans[0] / 10);
        var text = string.Create(CultureInfo.InvariantCulture, $"resident memory MiB {where}: at start {samples[0].KiB / 1024.0:0.0}, after {WarmUpActions} actions {atWarmUp / 1024.0:0.0}, span medians after that {spans[0] / 1024.0:0.0} / {spans[1] / 1024.0:0.0} / {spans[2] / 1024.0:0.0}, peak {peak / 1024.0:0.0}, at the end {samples[^1].KiB / 1024.0:0.0}");
        return (growing, text);
    }

    private static int? EnvInt(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
}
