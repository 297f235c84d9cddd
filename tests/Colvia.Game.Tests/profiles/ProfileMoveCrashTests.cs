/*
 * Runs a separate probe program on copies of one prepared data folder and checks what a normal
 * start makes of each result. One probe run builds the old layout, and a second, left to finish,
 * reports how many file steps the work has. That count sets how many killed runs follow, each on
 * its own copy. Check then opens a world on each folder, tests it against the snapshot of the old
 * files and answers a short text naming the state it found. The test counts the distinct texts to
 * show that the kills landed in different stages.
 */
using System.Diagnostics;
using System.Globalization;
using Colvia.Authoring.Pictures;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Game.Tests.Levels;
using Colvia.Profiles;
using Colvia.Testing;
using Xunit.Abstractions;

namespace Colvia.Game.Tests.Profiles;

/// <summary>
/// A child process takes a data folder of the layout before children (one painting saved), writes the children's
/// list for the first time, chooses a second child, adds a third, and removes them again; it is killed (SIGKILL)
/// at every step of that file work in turn. After each kill a fresh start must read the list whole (old or new),
/// find every file of the old layout where it was and unchanged, show the first child's painting whole, and
/// finish a removal the kill left half done.
/// </summary>
public sealed class ProfileMoveCrashTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _content;
    private readonly ITestOutputHelper _output;

    public ProfileMoveCrashTests(ITestOutputHelper output)
    {
        _output = output;
        _content = Path.Combine(_temp.Path, "content");
        var folder = Path.Combine(_content, "pictures", "toys");
        Directory.CreateDirectory(folder);
        // The base name matters: the test later looks for a saved file whose path ends in
        // "samplepartdata0".
        File.WriteAllText(Path.Combine(folder, "sample.svg"), PictureFixture.Svg);
    }

    [Fact]
    public void A_kill_at_any_step_of_the_move_leaves_the_old_layout_readable_and_the_next_start_finishes_it()
    {
        var old = Path.Combine(_temp.Path, "old");
        Assert.Equal(0, Run(_content, old, "1", "-1").ExitCode);
        var oldFiles = Snapshot(old);
        // Guards the comparison in Check, which loops over these files and would pass without
        // testing anything if the snapshot were empty.
        Assert.Contains(oldFiles.Keys, k => k.EndsWith("samplepartdata0", StringComparison.Ordinal));

        var whole = Path.Combine(_temp.Path, "whole");
        Copy(old, whole);
        var done = Run("profiles", whole, "-1");
        Assert.Equal(0, done.ExitCode);
        // The unstopped run prints nothing but its step count on standard output, so the whole
        // trimmed text is parsed.
        var steps = int.Parse(done.Output.Trim(), CultureInfo.InvariantCulture);
        // Too few steps would mean the work was hardly done; the upper bound limits how many
        // processes the loop below starts.
        Assert.InRange(steps, 12, 80);
        Check(whole, oldFiles, "the run that was not stopped");
        // The first child's folder is the empty string because its place is the data folder
        // itself. The third child is gone from the list again by the end.
        Assert.Equal(["", ".children/child2"], Folders(whole));

        var results = new (int Kill, string Folder, int ExitCode)[steps];
        // Kill numbers run from 0 to steps - 1. Each run has its own folder and writes only its
        // own slot of the array, so no lock is needed; at most six processes run at once.
        Parallel.For(0, steps, new ParallelOptions { MaxDegreeOfParallelism = 6 }, kill =>
        {
            var folder = Path.Combine(_temp.Path, "kill" + kill.ToString(CultureInfo.InvariantCulture));
            Copy(old, folder);
            results[kill] = (kill, folder, Run("profiles", folder, kill.ToString(CultureInfo.InvariantCulture)).ExitCode);
        });

        var states = new Dictionary<string, int>();
        foreach (var (kill, folder, exitCode) in results)
        {
            var because = $"killed at step {kill} of {steps}";
            // Exit code 0 means the work ran to its end, so the kill never happened and the folder
            // would prove nothing.
            Assert.True(exitCode != 0, because + ": the process was not stopped");
            var state = Check(folder, oldFiles, because);
            states[state] = states.GetValueOrDefault(state) + 1;
        }

        _output.WriteLine($"{steps} kills, one at each file step; the starts after them found: " + string.Join("; ", states.Select(s => s.Key + " x" + s.Value)));
        // Every stage of the work was reached by some kill: before the first list, each list, and the removal.
        Assert.True(states.Count >= 5, string.Join("; ", states.Select(s => s.Key + " x" + s.Value)));
    }

    public void Dispose() => _temp.Dispose();

    // Starts as the game does; answers which children it found.
    private string Check(string data, Dictionary<string, byte[]> oldFiles, string because)
    {
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = log, RealClock = new ManualClock() });
        // Must come before the snapshot below: installing is what finishes a half-done removal,
        // and the checks look at the folder after that.
        var places = ChildPlaces.Install(world);
        var level = PictureCatalogue.Install(world, _content).All[0];
        var warnings = log.Messages(LogLevel.Warning).Where(w => !w.Contains("breaks a content rule", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0 && log.Messages(LogLevel.Error).Count == 0, because + ": " + string.Join("; ", warnings.Concat(log.Messages(LogLevel.Error))));

        var now = Snapshot(data);
        // The dot at the end of the prefix keeps the list itself, profiles.json, out of the match.
        Assert.True(!now.Keys.Any(k => k.StartsWith("profiles.json.", StringComparison.Ordinal)), because + ": a stopped write of the list left its file");
        foreach (var (file, bytes) in oldFiles)
        {
            // New files beside the old ones are allowed; only a missing or altered old file fails.
            Assert.True(now.TryGetValue(file, out var found) && found.AsSpan().SequenceEqual(bytes), because + ": " + file + " moved or changed");
        }

        // A removed child's folder is set aside, never left listed nowhere, never deleted.
        var unlisted = ProfileStore.ChildFoldersOnDisk(data).Except(places.Children.Select(c => c.Folder)).ToList();
        Assert.True(unlisted.Count == 0, because + ": " + string.Join(", ", unlisted));
        // If any path mentions child3, its painting must be in the folder set aside, or the child
        // must still be listed. A kill before the third child was added has no such path and
        // passes by the first condition.
        Assert.True(!now.Keys.Any(k => k.Contains("child3", StringComparison.Ordinal)) || now.ContainsKey(".children/removed-child3/happy-cat/happy-catpartdata0")
            || places.Children.Any(c => c.Folder == ".children/child3"), because + ": the third child's painting is lost");

        Assert.True(places.Choose(places.Children[0]), because);
        Assert.Equal(data, places.CurrentFolder);
        Assert.True(level.LevelImageData is { PartsSize: PictureFixture.AuthoredParts + 1 }, because + ": the first child's painting is not read");
        var answers = new Texture?[PictureFixture.AuthoredParts + 1];
        var pending = answers.Length;
        for (var i = 0; i < answers.Length; i++)
        {
            // The callback may run in a later tick, when the shared loop variable has already
            // reached answers.Length; the copy keeps the right index.
            var part = i;
            level.GetLevelImagePartOverrideTextureAsync(part, t => (answers[part], pending) = (t, pending - 1));
        }

        var clock = Stopwatch.StartNew();
        // The limit is real time, since the world's clock is manual. A texture that never arrives
        // leaves its answer null and fails the colour check below instead of hanging the test.
        while (pending > 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(1);
            world.Tick(1 / 60f);
        }

        for (var i = 0; i < answers.Length; i++)
        {
            var c = answers[i]?.GetPixel32(0, 0);
            Assert.True(c is { } p && (p.R, p.G, p.B, p.A) == CrashColours.Of(1, i), because + ": part " + i + " of the first child's painting");
        }

        // Folders are joined in list order, so the first child alone without a list gives "[] (no
        // list yet)", and two children with a list give "[|.children/child2]".
        return "[" + string.Join("|", places.Children.Select(c => c.Folder)) + "]" + (File.Exists(ProfileStore.PathIn(data)) ? "" : " (no list yet)")
            + (now.ContainsKey(".children/child3/happy-cat/happy-catpartdata0") ? " (third child painted)" : "")
            + (Directory.Exists(Path.Combine(data, ".children", "removed-child3")) ? " (third child set aside)" : "");
    }

    private static string[] Folders(string data) => [.. ProfileStore.Load(data).Children.Select(c => c.Folder)];

    // The paintings' files, not the picture cache (which a start may write anew).
    private static Dictionary<string, byte[]> Snapshot(string data) =>
        Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(data, f).StartsWith(".cache", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(data, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    private static (int ExitCode, string Output) Run(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Colvia.SaveCrashProbe.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The probe's path has to be the first argument, as dotnet takes it for the program to
        // run. ArgumentList does the quoting, so paths with spaces arrive whole.
        start.ArgumentList.Add(probe);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard output is read in the background while standard error is drained here. Reading
        // one to its end before the other could block both processes once the unread pipe is full.
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so a copy needs a fresh folder. Empty folders are not
            // carried over, since only files are listed.
            File.Copy(file, target);
        }
    }
}
