using System.Diagnostics;
using Colvia.Authoring.Pictures;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

/// <summary>
/// A child process saves a painted picture and kills itself at a step of the save's file work chosen by a
/// seed; afterwards a fresh load must find the whole picture, every part and the thumbnail, either as it was
/// before the save or as the save made it, never a mix. Each run works on a copy of a data folder whose record
/// still names the files of the original place (as after moving the data folder); they are read in the copy.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// Fixed, so that the same steps are chosen on each run of the test as long as the step count
    /// stays the same.
    /// </summary>
    private const int Seed = 4852;
    private const int KillRuns = 60;
    private readonly TempFolder _temp = new();
    private readonly string _content;

    public SaveCrashTests()
    {
        _content = Path.Combine(_temp.Path, "content");
        var folder = Path.Combine(_content, "pictures", "toys");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "sample.svg"), PictureFixture.Svg);
    }

    [Fact]
    public void A_save_stopped_at_any_step_leaves_the_whole_picture_old_or_new_and_a_readable_record()
    {
        // Despite its name this folder is first filled by a complete run, which also builds the
        // cache. The cache is copied to the other folder, and then the saved picture and
        // thumbnails are deleted, leaving a start without an earlier save.
        var empty = Path.Combine(_temp.Path, "empty");
        var saved = Path.Combine(_temp.Path, "saved");
        Assert.Equal(0, RunProbe(empty, 1, -1).ExitCode);
        Copy(Path.Combine(empty, ".cache"), Path.Combine(saved, ".cache"));
        Directory.Delete(Path.Combine(empty, "sample"), recursive: true);
        Directory.Delete(Path.Combine(empty, "leveltumbnails"), recursive: true);
        var firstSave = RunProbe(saved, 1, -1);
        Assert.Equal(0, firstSave.ExitCode);
        // The probe prints its step count to standard output; a kill value of -1 lets it run to
        // the end.
        var steps = int.Parse(firstSave.Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(steps, 20, 200);

        var random = new Random(Seed);
        // Every third run starts without an earlier save, so 20 of 60 do. Runs 0 and 1 take the
        // first and the last step, the others a random one from 0 to steps - 1. ToArray draws all
        // numbers here, before the parallel part, which keeps their order fixed.
        var runs = Enumerable.Range(0, KillRuns)
            .Select(i => (Run: i, From: i % 3 == 0 ? empty : saved, Kill: i < 2 ? i * (steps - 1) : random.Next(steps)))
            .ToArray();
        var results = new (int Run, string From, int Kill, string Folder, int ExitCode)[runs.Length];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
        {
            var (run, from, kill) = runs[i];
            var folder = Path.Combine(_temp.Path, "run" + run);
            Copy(from, folder);
            // Each iteration writes only its own slot, so the array needs no lock.
            results[i] = (run, from, kill, folder, RunProbe(folder, 2, kill).ExitCode);
        });

        foreach (var (run, from, kill, folder, exitCode) in results)
        {
            // Exit code 0 would mean that the probe finished its save, and the check below would
            // then prove nothing about a stopped one.
            Assert.True(exitCode != 0, $"run {run} was to be stopped at step {kill} of {steps}");
            CheckOldOrNew(folder, hadSave: from == saved, because: $"run {run} stopped at step {kill} of {steps}");
        }
    }

    private static TimeSpan AnswerWait => TimeSpan.FromSeconds(60);

    public void Dispose() => _temp.Dispose();

    private void CheckOldOrNew(string data, bool hadSave, string because)
    {
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = log, RealClock = new ManualClock() });
        var level = PictureCatalogue.Install(world, _content).All[0];
        Assert.True(hadSave || level.LevelImageData is null || level.LevelImageData.PartsSize == PictureFixture.AuthoredParts + 1, because);
        var answers = new Texture?[PictureFixture.AuthoredParts + 1];
        var pending = answers.Length;
        for (var i = 0; i < answers.Length; i++)
        {
            var part = i;
            level.GetLevelImagePartOverrideTextureAsync(part, t => (answers[part], pending) = (t, pending - 1));
        }

        // The reads go through the process's one pair of file threads, which a loaded run shares with every other
        // class's saves: the answers are waited for by the clock, not by a count of frames.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (pending > 0 && deadline.Elapsed < AnswerWait)
        {
            Thread.Sleep(1);
            world.Tick(1 / 60f);
        }

        Texture? thumbnail = null;
        var thumbnailAnswered = false;
        level.GetTumbnailTexture(t => (thumbnail, thumbnailAnswered) = (t, true));
        while ((pending > 0 || !thumbnailAnswered) && deadline.Elapsed < AnswerWait)
        {
            Thread.Sleep(1);
            world.Tick(1 / 60f);
        }

        Assert.True(pending == 0 && thumbnailAnswered, because);
        // The small test drawing breaks the content rules of our own pictures; that is not the save's business.
        var warnings = log.Messages(LogLevel.Warning).Where(w => !w.Contains("breaks a content rule", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, because + ": " + string.Join("; ", warnings));
        Assert.True(log.Messages(LogLevel.Error).Count == 0, because + ": " + string.Join("; ", log.Messages(LogLevel.Error)));
        if (level.LevelImageData is null)
        {
            Assert.True(!hadSave && answers.All(a => a is null), because + ": no record but saved parts");
            return;
        }

        // Which save each file comes from: 1 (the old one) or 2 (the new one); all must agree.
        var generations = new List<int>();
        for (var i = 0; i < answers.Length; i++)
        {
            Assert.True(answers[i] is not null, because + ": part " + i + " is missing");
            var c = answers[i]!.GetPixel32(0, 0);
            generations.Add(new[] { 1, 2 }.FirstOrDefault(g => (c.R, c.G, c.B, c.A) == CrashColours.Of(g, i)));
        }

        Assert.True(thumbnail is not null, because + ": the thumbnail is missing");
        var t = thumbnail!.GetPixel32(512, 512);
        generations.Add(new[] { 1, 2 }.FirstOrDefault(g => (t.R, t.G, t.B, t.A) == CrashColours.Thumbnail(g)));
        Assert.True(generations.All(g => g == generations[0]) && generations[0] != 0, because + ": parts and thumbnail come from saves " + string.Join(", ", generations));
        Assert.True(hadSave || generations[0] == 2, because + ": an old save appeared from nowhere");
    }

    private static (int ExitCode, string Output) RunProbe(string data, int generation, int kill)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Colvia.SaveCrashProbe.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { probe, ContentOf(data), data, generation.ToString(System.Globalization.CultureInfo.InvariantCulture), kill.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // one after the other could block for good once the child fills the pipe nobody is
        // reading.
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result);
    }

    /// <summary>
    /// The data folders sit directly under the temporary folder, next to the shared content folder,
    /// so the content is found from the parent.
    /// </summary>
    private static string ContentOf(string data) => Path.Combine(Path.GetDirectoryName(data)!, "content");

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // A missing source gives an empty target folder, not an error.
        if (!Directory.Exists(from))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // This overload throws if the target file exists, so each copy needs a fresh
            // destination.
            File.Copy(file, target);
        }
    }
}
