using Colvia.Engine;

namespace Colvia.Data;

/// <summary>
/// Whether paintings reach the disk in this run: a data folder that takes no writes at the start, or a save that
/// could not be written, says they do not. The menu tells the grown-ups once a run (<see cref="Told"/>).
/// </summary>
public sealed class PaintingKeeping
{
    /// <summary>The name of the small file the start writes and removes to learn whether the folder takes writes.</summary>
    public const string ProbeFileName = "colvia.probe";

    /// <summary>Why paintings cannot be kept, or null while nothing says so.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the notice has been shown in this run.</summary>
    public bool Told { get; set; }

    /// <summary>Runs once, when something first says paintings cannot be kept.</summary>
    public event Action? CannotKeep;

    /// <summary>The current world's status.</summary>
    public static PaintingKeeping Of(World world) => world.Services.GetOrAdd(() => new PaintingKeeping());

    /// <summary>Paintings cannot be kept: the first report is logged and told, later ones change nothing.</summary>
    public void Report(string problem)
    {
        if (Problem is not null)
        {
            return;
        }

        Problem = problem;
        Log.Warning("Paintings cannot be kept on this disk in this run: " + problem);
        CannotKeep?.Invoke();
    }

    /// <summary>Writes, flushes and removes a small file in the folder; a folder that refuses it is reported.</summary>
    public void CheckFolder(string folder)
    {
        var probe = Path.Combine(folder, ProbeFileName);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            Report("the data folder " + folder + " takes no writes (" + e.Message + ")");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data folder's probe file could not be removed => " + path + " (" + e.Message + ")");
        }
    }
}
