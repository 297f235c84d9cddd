/*
 * Checks who may hold a data folder's lock and what TryAcquire answers when the disk takes no
 * writes. It has three answers: null while another holder has the folder, a lock with IsHeld true,
 * or a lock with IsHeld false when the program may run but nothing is guarded. Failing supplies a
 * function that opens the lock file in place of the normal one, so disk errors can be produced
 * without a special disk.
 */
using Colvia.Data;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public enum Disk
    {
        ReadOnly,
        Full,
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_until_the_first_lets_go()
    {
        var folder = Path.Combine(_temp.Path, "data");
        var first = DataFolderLock.TryAcquire(folder, out _);
        Assert.True(first is { IsHeld: true });

        Assert.Null(DataFolderLock.TryAcquire(folder, out var problem));
        Assert.NotNull(problem);
        using (var other = DataFolderLock.TryAcquire(Path.Combine(_temp.Path, "other"), out _))
        {
            // A lock on another folder is granted while the first is still held, so locks are per
            // folder.
            Assert.True(other is { IsHeld: true });
        }

        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(folder, out _);
        Assert.True(again is { IsHeld: true });
    }

    [Theory]
    [InlineData(Disk.ReadOnly)]
    [InlineData(Disk.Full)]
    public void A_lock_file_an_earlier_run_left_on_a_disk_that_takes_no_writes_is_taken_with_a_problem_and_still_guards(Disk disk)
    {
        var folder = Path.Combine(_temp.Path, "data");
        // Taking the lock and letting go leaves its file behind, which the read-only open in
        // Failing needs because it uses FileMode.Open.
        DataFolderLock.TryAcquire(folder, out _)!.Dispose();

        using var taken = DataFolderLock.TryAcquire(folder, Failing(disk), out var problem);

        Assert.True(taken is { IsHeld: true });
        Assert.Contains(disk == Disk.ReadOnly ? "Read-only" : "No space", problem, StringComparison.Ordinal);
        // This attempt uses the normal way of opening and must still be refused, which shows that
        // the lock taken with a problem really keeps others out.
        Assert.Null(DataFolderLock.TryAcquire(folder, out _));
    }

    [Fact]
    public void A_read_only_folder_without_a_lock_file_runs_unguarded_with_the_problem()
    {
        // Nothing has created the folder or the file, so the write open throws and an open with
        // FileMode.Open finds nothing to lock.
        using var taken = DataFolderLock.TryAcquire(Path.Combine(_temp.Path, "data"), Failing(Disk.ReadOnly), out var problem);

        Assert.True(taken is { IsHeld: false });
        Assert.NotNull(problem);
    }

    public void Dispose() => _temp.Dispose();

    // What a read-only mount or a full disk answers, for a test run by any user (root writes through a chmod).
    private static Func<string, FileAccess, FileStream> Failing(Disk disk) => (path, access) =>
        (disk, access) switch
        {
            (Disk.ReadOnly, FileAccess.ReadWrite) => throw new IOException("Read-only file system : '" + path + "'"),
            (Disk.Full, FileAccess.ReadWrite) => new FullDiskStream(path),
            _ => new FileStream(path, FileMode.Open, access, FileShare.None),
        };

    /// <summary>
    /// Opening succeeds and creates the file if needed; the disk is only found to be full when
    /// bytes are written or flushed.
    /// </summary>
    private sealed class FullDiskStream(string path) : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device : '" + Name + "'");

        public override void Flush(bool flushToDisk) => throw new IOException("No space left on device : '" + Name + "'");
    }
}
