using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

/// <summary>
/// A disk that fills up while a picture is open: the painting is never lost, never shown as kept when it is not,
/// and the files of the last good save stay as they were.
/// </summary>
// The disk's fault is one hook for the whole process: the classes that set it take turns.
[Collection(nameof(AtomicFile.StepHook))]
public sealed class FailingDiskTests : WorldTest
{
    // The file threads are one pair for the whole test process: under a loaded run other classes' saves queue ahead
    // of this one, so the close is given time to wait for them as well (the game's own close waits 5 s for its one world).
    private static TimeSpan ShutdownWait => TimeSpan.FromSeconds(60);

    private readonly PictureFixture _picture;
    private readonly List<LevelData> _failed = [];
    private Func<string, bool>? _full;

    public FailingDiskTests()
    {
        _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));
        Channels.Get<LevelImageSaveFailed>().RegisterListener<LevelData>(_failed.Add);

        // A full disk lets the file be made, then refuses its bytes: the folders it went into are left behind.
        AtomicFile.StepHook = step =>
        {
            if (step.StartsWith("open ", StringComparison.Ordinal) && step.Contains(Temp.Path, StringComparison.Ordinal) && _full?.Invoke(step[5..]) == true)
            {
                throw new IOException("No space left on device");
            }
        };
    }

    public static TheoryData<string> RefusedFiles => new() { "part", "thumbnail", "record", "every" };

    private string Folder => World.Application.PersistentDataPath + "/sample";

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_save_the_disk_refuses_leaves_the_last_good_save_as_it_was_no_empty_save_folder_and_the_painting_in_memory(string refused)
    {
        var (level, holder) = Open();
        PaintAll(holder, seed: 11);
        Leave(level);
        var before = Snapshot();

        var painted = PaintAll(holder, seed: 21);
        _full = Refusing(refused);
        Leave(level);

        Assert.Equal([level], _failed);
        Assert.Equal(before, Snapshot());
        Assert.True(level.HasUnsavedPainting);
        Assert.Equal(before.Keys.Where(k => k.EndsWith('/')).Order(), Folders().Order());
        Assert.NotNull(PaintingKeeping.Of(World).Problem);

        // Reopened, the picture shows the painting as it was left, not the last good save.
        EngineObject.Destroy(holder.SceneObject);
        Tick();
        var reopened = PictureFixture.Place(level);
        TickUntil(() => reopened.IsBuilt, PictureFixture.SlowDisk);
        for (var i = 0; i < painted.Length; i++)
        {
            Assert.Equal(painted[i], PictureFixture.PixelsOf(reopened.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!));
        }

        // The next leave, with room on the disk again, keeps it.
        _full = null;
        Leave(level);
        Assert.False(level.HasUnsavedPainting);
        Assert.Single(_failed);
        Assert.NotNull(_picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample"));
    }

    [Fact]
    public void The_thumbnail_of_a_painting_kept_in_memory_is_the_painting_and_is_the_one_its_next_save_writes()
    {
        var (level, holder) = Open();
        PaintAll(holder, seed: 31);
        _full = _ => true;
        Leave(level);

        Texture? shown = null;
        level.GetTumbnailTexture(t => shown = t);
        Assert.NotNull(shown);
        Assert.True(shown!.IsReadable);
        Assert.NotSame(level.GetDefaultTumbnail(), shown);

        _full = null;
        Channels.Get<QumoTools.TexturePaintSystem.Core.PaintStarted>().Broadcast(holder.GetLevelImagePart(0)!.PartPaintableObject);
        Leave(level);
        Texture? saved = null;
        level.GetTumbnailTexture(t => saved = t);
        TickUntil(() => saved is not null, PictureFixture.SlowDisk);
        Assert.Equal(saved!.RawData.ToArray(), shown.RawData.ToArray());
    }

    [Fact]
    public void A_close_whose_save_fails_waits_for_that_last_try_and_says_so()
    {
        var (level, holder) = Open();
        PaintAll(holder, seed: 41);
        _full = _ => true;

        Assert.True(World.Shutdown(ShutdownWait));

        Assert.False(level.IsSaving);
        Assert.Equal([level], _failed);
        Assert.Contains(Errors, e => e.Contains("closes without keeping the painting of level 'sample'", StringComparison.Ordinal));
        Assert.Empty(Folders());
    }

    [Fact]
    public void A_painting_kept_in_memory_after_its_picture_was_left_is_saved_at_close()
    {
        var (level, holder) = Open();
        var painted = PaintAll(holder, seed: 51);
        _full = _ => true;
        Leave(level);
        EngineObject.Destroy(holder.SceneObject);
        Tick();
        _full = null;

        Assert.True(World.Shutdown(ShutdownWait));

        var record = _picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample")!;
        Assert.Equal(painted.Length, record.PartsSize);
        Assert.True(File.Exists(record.LevelImageTumbnailPath));
        Assert.False(level.HasUnsavedPainting);
    }

    public override void Dispose()
    {
        AtomicFile.StepHook = null;
        base.Dispose();
    }

    private static Func<string, bool> Refusing(string which) => path => which switch
    {
        "part" => path.Contains("partdata", StringComparison.Ordinal),
        "thumbnail" => path.Contains("tumbnail", StringComparison.Ordinal),
        "record" => path.EndsWith("/sample/sample", StringComparison.Ordinal),
        _ => true,
    };

    private (LevelData Level, LevelImageHolder Holder) Open()
    {
        var level = _picture.NewLevelData();
        var holder = PictureFixture.Place(level);
        Tick();
        return (level, holder);
    }

    private void Leave(LevelData level)
    {
        Channels.Get<MenuTransitionStarted>().Broadcast();
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
    }

    // Every file under the data folder with its bytes, and every folder (ending in a slash).
    private SortedDictionary<string, string> Snapshot()
    {
        var root = World.Application.PersistentDataPath;
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f => f.Contains("sample", StringComparison.Ordinal)))
        {
            all[file] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
        }

        foreach (var folder in Folders())
        {
            all[folder] = "";
        }

        return all;
    }

    private IEnumerable<string> Folders() =>
        Directory.EnumerateDirectories(World.Application.PersistentDataPath, "save*", SearchOption.AllDirectories).Select(d => d + "/");

    // Painted as a stroke would, so the next leave saves again.
    private static byte[][] PaintAll(LevelImageHolder holder, int seed)
    {
        Channels.Get<QumoTools.TexturePaintSystem.Core.PaintStarted>().Broadcast(holder.GetLevelImagePart(0)!.PartPaintableObject);
        return Enumerable.Range(0, holder.LevelImagePartsSize).Select(i => PictureFixture.Paint(holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!, seed + i)).ToArray();
    }
}
