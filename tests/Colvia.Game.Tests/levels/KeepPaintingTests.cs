/*
 * Paints a picture, then leaves it, finishes it or closes the game, and reads back what reached
 * the disk. Broadcasting MenuTransitionStarted stands for leaving by home and
 * LevelImagePaintCompleted for done; both start a save that goes on after the broadcast returns,
 * so tests tick until IsSaving is false before they look at files. World.Shutdown does that
 * waiting itself. The constructor collects the levels reported as completed or failed, which lets
 * tests tell a plain save from a finished picture.
 */
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.LevelSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

/// <summary>A painting is never lost: leaving by home, closing the game mid-save, or a save that cannot reach the disk.</summary>
public sealed class KeepPaintingTests : WorldTest
{
    // The file threads are one pair for the whole test process: under a loaded run other classes' saves queue ahead
    // of this one, so the close is given time to wait for them as well (the game's own close waits 5 s for its one world).
    private static TimeSpan ShutdownWait => TimeSpan.FromSeconds(60);

    private readonly PictureFixture _picture;
    private readonly List<LevelData> _completed = [];
    private readonly List<LevelData> _failed = [];

    public KeepPaintingTests()
    {
        _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));
        Channels.Get<LevelCompleted>().RegisterListener<LevelData>(_completed.Add);
        Channels.Get<LevelImageSaveFailed>().RegisterListener<LevelData>(_failed.Add);
    }

    /// <summary>
    /// The save folders and the record share this folder, and the record is a file that is also
    /// named sample.
    /// </summary>
    private string Folder => World.Application.PersistentDataPath + "/sample";

    [Fact]
    public void Leaving_by_home_saves_every_part_and_the_thumbnail_without_finishing_and_reopening_shows_it()
    {
        var (level, holder) = Open();
        var painted = PaintAll(holder, seed: 3);

        Channels.Get<MenuTransitionStarted>().Broadcast();
        // Leaving must save without counting as finished, so no completion may be reported here or
        // after reopening.
        Assert.Empty(_completed);
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        // The holder is destroyed first, so the pixels compared below cannot come from the old
        // render targets.
        EngineObject.Destroy(holder.SceneObject);
        Tick();

        Assert.True(File.Exists(level.LevelTumbnailPath));
        var reopened = Reopen();
        for (var i = 0; i < painted.Length; i++)
        {
            // Part i was painted with seed 3 + i, so parts that came back in the wrong order would
            // fail as well.
            Assert.Equal(painted[i], PictureFixture.PixelsOf(reopened.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!));
        }

        Assert.Empty(_completed);
    }

    [Fact]
    public void Home_right_after_done_does_not_save_again_but_painting_after_done_does()
    {
        var (level, holder) = Open();
        Channels.Get<LevelImagePaintCompleted>().Broadcast(level);
        var afterDone = level.LevelImageData;

        Channels.Get<MenuTransitionStarted>().Broadcast();
        // Each save makes a new record object, so the same instance means that no second save
        // began.
        Assert.Same(afterDone, level.LevelImageData);

        // The message alone marks the picture as painted on; no pixel changes here, yet the next
        // leave must save.
        Channels.Get<QumoTools.TexturePaintSystem.Core.PaintStarted>().Broadcast(holder.GetLevelImagePart(0)!.PartPaintableObject);
        Channels.Get<MenuTransitionStarted>().Broadcast();
        Assert.NotSame(afterDone, level.LevelImageData);
        Assert.Single(_completed);
    }

    [Fact]
    public void Closing_the_game_during_painting_saves_and_waits_until_the_record_and_its_files_are_on_disk()
    {
        var (level, holder) = Open();
        var painted = PaintAll(holder, seed: 5);

        // True means the writes ended within the wait. Nothing ticks afterwards, so the record and
        // its files must already be on disk.
        Assert.True(World.Shutdown(ShutdownWait));

        var record = _picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample")!;
        Assert.Equal(painted.Length, record.PartsSize);
        Assert.All(record.ImagePartDatas, p => Assert.True(File.Exists(p.OverrideTextureFilePath), p.OverrideTextureFilePath));
        Assert.True(File.Exists(record.LevelImageTumbnailPath));
        Assert.Empty(_completed);
        Assert.False(level.IsSaving);
    }

    [Fact]
    public void Closing_the_game_while_done_is_being_written_waits_for_that_save()
    {
        var (level, holder) = Open();
        PaintAll(holder, seed: 6);
        Channels.Get<LevelImagePaintCompleted>().Broadcast(level);
        // Makes sure the files are still pending when the close begins; otherwise the test would
        // not exercise the wait.
        Assert.True(level.IsSaving);

        Assert.True(World.Shutdown(ShutdownWait));

        Assert.Equal(level.LevelTumbnailPath, _picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample")!.LevelImageTumbnailPath);
        Assert.True(File.Exists(level.LevelTumbnailPath));
    }

    [Fact]
    public void A_save_that_cannot_be_written_tells_keeps_the_painting_and_the_next_leave_saves_it()
    {
        var (level, holder) = Open();
        var painted = PaintAll(holder, seed: 7);
        // A file where the save's folder goes: no user, root included, can write there.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Folder + "/save1", "in the way");

        Channels.Get<MenuTransitionStarted>().Broadcast();
        TickUntil(() => _failed.Count > 0, PictureFixture.SlowDisk);
        Assert.Equal([level], _failed);
        // No earlier save succeeded, so the record in memory must be null again rather than point
        // at files that were not written.
        Assert.Null(level.LevelImageData);
        Assert.False(File.Exists(Folder + "/sample"));
        EngineObject.Destroy(holder.SceneObject);
        Tick();

        File.Delete(Folder + "/save1");
        // The same LevelData is placed again because it is what keeps the unsaved painting; a
        // fresh one could only read the disk, which has no record.
        var reopened = PictureFixture.Place(level);
        TickUntil(() => reopened.IsBuilt, PictureFixture.SlowDisk);
        for (var i = 0; i < painted.Length; i++)
        {
            Assert.Equal(painted[i], PictureFixture.PixelsOf(reopened.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!));
        }

        Channels.Get<MenuTransitionStarted>().Broadcast();
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        // The count stays at one, so the second leave did not fail too.
        Assert.Single(_failed);
        Assert.NotNull(_picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample"));
    }

    [Fact]
    public void After_done_could_not_be_saved_leaving_by_home_tries_again()
    {
        var (level, holder) = Open();
        Directory.CreateDirectory(Folder);
        // The first save goes into save1, so a file of that name stops its folder from being made.
        File.WriteAllText(Folder + "/save1", "in the way");
        Channels.Get<LevelImagePaintCompleted>().Broadcast(level);
        TickUntil(() => _failed.Count > 0, PictureFixture.SlowDisk);
        File.Delete(Folder + "/save1");

        // No painting is announced after the failure, so the failed save alone must be reason
        // enough to try again.
        Channels.Get<MenuTransitionStarted>().Broadcast();
        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);

        Assert.NotNull(_picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample"));
        Assert.True(holder.IsBuilt);
    }

    private (LevelData Level, LevelImageHolder Holder) Open()
    {
        var level = _picture.NewLevelData();
        var holder = PictureFixture.Place(level);
        // One tick is enough to build a picture that has no saved files to read.
        Tick();
        return (level, holder);
    }

    private LevelImageHolder Reopen()
    {
        var holder = PictureFixture.Place(_picture.NewLevelData());
        // A saved picture reads its parts from disk, so this ticks until it is built instead of a
        // fixed number of times.
        TickUntil(() => holder.IsBuilt, PictureFixture.SlowDisk);
        return holder;
    }

    private static byte[][] PaintAll(LevelImageHolder holder, int seed) =>
        Enumerable.Range(0, holder.LevelImagePartsSize).Select(i => PictureFixture.Paint(holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!, seed + i)).ToArray();
}
