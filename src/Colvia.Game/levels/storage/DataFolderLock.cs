namespace Colvia.Data;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: an exclusive lock on a file in the folder, held
/// while the game runs. The system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "colvia.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>False when the folder could not be locked at all (it is then not guarded).</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>The lock on the folder, or null when another process holds it (a folder that cannot be locked at all is not held against the game).</summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (File.Exists(path))
        {
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or odd folder: saving will say so itself; the game still runs.
            problem = e.Message;
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
