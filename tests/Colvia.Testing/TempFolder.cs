namespace Colvia.Testing;

/// <summary>A folder under the system's temporary folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    private static readonly string _root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "colvia-tests");
    private static int _swept;

    public TempFolder()
    {
        if (Interlocked.Exchange(ref _swept, 1) == 0)
        {
            SweepLeftovers();
        }

        Path = System.IO.Path.Combine(_root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A background save may still be writing into the folder as the test ends: give it a moment.
        for (var attempt = 0; attempt < 5 && Directory.Exists(Path); attempt++)
        {
            if (TryDelete(Path))
            {
                return;
            }

            Thread.Sleep(40 * (attempt + 1));
        }
    }

    // Folders a killed or crashed test run could not delete: anything a day old is nobody's any more.
    private static void SweepLeftovers()
    {
        if (!Directory.Exists(_root))
        {
            return;
        }

        foreach (var folder in Directory.EnumerateDirectories(_root))
        {
            if (Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddDays(-1))
            {
                TryDelete(folder);
            }
        }
    }

    private static bool TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
