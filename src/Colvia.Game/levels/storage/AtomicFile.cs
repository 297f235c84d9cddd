namespace Colvia.Data;

/// <summary>
/// Whole-file writes that never leave a half-written file at the target path: the bytes go to a temporary
/// file next to it, are flushed to the disk, and the temporary file is renamed over the target.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The suffix of temporary files; a crash can leave them behind, the next save clears them.</summary>
    public const string TempSuffix = ".colviatmp";

    private static long _counter;

    /// <summary>Lets tests stop the process between any two steps of a write.</summary>
    internal static Action<string>? StepHook { get; set; }

    /// <summary>Writes the bytes to the path, creating missing folders; the old file stays intact until the rename.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temp = path + "." + Interlocked.Increment(ref _counter) + "-" + Environment.ProcessId + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Step("open " + path);
                stream.Write(bytes[..(bytes.Length / 2)]);
                Step("half " + path);
                stream.Write(bytes[(bytes.Length / 2)..]);
                stream.Flush(flushToDisk: true);
            }

            Step("written " + path);
            File.Move(temp, path, overwrite: true);
            Step("renamed " + path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes temporary files a stopped write left in the folder.</summary>
    public static void DeleteLeftovers(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(directory, "*" + TempSuffix))
        {
            TryDelete(file);
        }
    }

    /// <summary>Deletes a file if it exists.</summary>
    public static void Delete(string path)
    {
        Step("delete " + path);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Deletes a folder and the files in it, one by one.</summary>
    public static void DeleteFolder(string directory)
    {
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).ToArray())
        {
            Delete(file);
        }

        Step("delete folder " + directory);
        Directory.Delete(directory, recursive: true);
    }

    private static void Step(string what) => StepHook?.Invoke(what);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
