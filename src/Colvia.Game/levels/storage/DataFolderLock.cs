namespace Colvia.Data;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: an exclusive advisory lock on a file in the folder,
/// held while the game runs. The system lets go of it when the process ends, however it ends, so a lock file left
/// by an earlier run means nothing; only a lock another live process holds does. A folder where the lock file
/// cannot be written (read-only, full) still runs the game.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "colvia.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>False when the folder could not be locked at all (it is then not guarded).</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>
    /// The lock on the folder, or null when another live process holds it. <paramref name="problem"/> tells why the
    /// lock file could not be made or written (the folder is read-only or full); the lock is still held where the
    /// file was there to lock.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string? problem) => TryAcquire(dataFolder, Open, out problem);

    /// <summary>As the public form, opening the lock file through <paramref name="open"/> (tests hand in a failing disk).</summary>
    internal static DataFolderLock? TryAcquire(string dataFolder, Func<string, FileAccess, FileStream> open, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataFolder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(dataFolder);
            stream = open(path, FileAccess.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            if (!File.Exists(path))
            {
                return new DataFolderLock(null);
            }

            // A file an earlier run left on a folder that takes no writes: the lock needs no write access.
            try
            {
                stream = open(path, FileAccess.Read);
            }
            catch (IOException)
            {
                // Reading a file never fails on a read-only or full disk: what refuses it is the lock another process holds.
                return null;
            }
            catch (UnauthorizedAccessException readRefused)
            {
                problem = readRefused.Message;
                return new DataFolderLock(null);
            }

            return new DataFolderLock(stream);
        }

        problem = WriteProcessId(stream);
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream?.Dispose();

    // FileShare.None takes the advisory lock (flock) on the open file; reading it is enough to hold it.
    private static FileStream Open(string path, FileAccess access) =>
        new(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);

    // The process id is only a hint for a person looking at the folder: a full disk that refuses it changes nothing.
    private static string? WriteProcessId(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            stream.Flush(flushToDisk: true);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }
}
