/*
 * Checks that DataFolderLock.TryAcquire answers null with a problem while the same folder is held,
 * leaves a different folder free, and succeeds again once the first lock is disposed.
 */
using Colvia.Data;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _temp = new();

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
            Assert.True(other is { IsHeld: true });
        }

        // Let go by hand here, not by a using, because the folder has to be free for the next
        // call.
        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(folder, out _);
        Assert.True(again is { IsHeld: true });
    }

    public void Dispose() => _temp.Dispose();
}
