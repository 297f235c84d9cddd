/*
 * Checks how a picture is saved and rebuilt: which files a save writes, when its record appears in
 * memory and on disk, and which older files it removes. SaveLevelImageTextures calls its callback
 * before it returns, with the new record already in memory, while the files are written later on
 * FileWorkScheduler's threads. Tests that look at the disk must therefore tick until that work
 * ends, which the Save helper does. Painting in each test uses a seed per part, so a mixed-up or
 * late-read part shows as different bytes.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class LevelSaveTests : WorldTest
{
    private readonly PictureFixture _picture;

    public LevelSaveTests() => _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));

    private string Data => World.Application.PersistentDataPath;

    private string Folder => Data + "/sample";

    [Fact]
    public void A_picture_never_saved_answers_the_default_thumbnail_and_no_part_images_at_once()
    {
        var level = _picture.NewLevelData();
        var thumbnail = PictureFixture.SolidTexture(2, 2, default);
        World.Resources.Register(level.defaultTumbnailPath, thumbnail);
        var answers = new List<Texture?>();

        level.GetTumbnailTexture(answers.Add);
        level.GetLevelImagePartOverrideTextureAsync(0, answers.Add);

        // Nothing ticks before this check, so both callbacks ran inside their calls. The null is
        // the answer for a part without a saved image.
        Assert.Equal([thumbnail, null], answers);
        Assert.Null(level.LevelTumbnailPath);
    }

    [Fact]
    public void A_saved_picture_is_rebuilt_with_every_parts_painting_in_a_fresh_level_data()
    {
        var holder = Build(_picture.NewLevelData());
        var painted = Enumerable.Range(0, holder.LevelImagePartsSize)
            .Select(i => PictureFixture.Paint(holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!, i + 1))
            .ToArray();
        Save(holder);
        EngineObject.Destroy(holder.SceneObject);

        var spawned = 0;
        Channels.Get<LevelImageSpawned>().RegisterListener<LevelImageHolder>(_ => spawned++);
        var rebuilt = PictureFixture.Place(_picture.NewLevelData());
        Tick();
        // One tick must not be enough to announce the picture, because its part images still have
        // to come from disk.
        Assert.Equal(0, spawned);
        // The part at index AuthoredParts is waited for as well as the message, since the loop
        // below reads every part.
        TickUntil(() => spawned == 1 && rebuilt.GetLevelImagePart(PictureFixture.AuthoredParts) is not null, PictureFixture.SlowDisk);

        for (var i = 0; i < painted.Length; i++)
        {
            Assert.Equal(painted[i], PictureFixture.PixelsOf(rebuilt.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!));
        }
    }

    [Fact]
    public void Each_save_writes_a_folder_of_its_own_and_the_record_switches_to_it_leaving_one_set_of_files()
    {
        var level = _picture.NewLevelData();
        var holder = Build(level);
        Save(holder);
        // The second save replaces the record object instead of changing it, so this one still
        // lists the save1 paths afterwards.
        var first = level.LevelImageData!;
        PictureFixture.Paint(holder.GetLevelImagePart(0)!.PartPaintableObject.SourceRT!, 9);
        Save(holder);

        var record = level.LevelImageData!;
        Assert.Equal(Enumerable.Range(0, 4).Select(i => Folder + "/save1/samplepartdata" + i), first.ImagePartDatas.Select(p => p.OverrideTextureFilePath));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => Folder + "/save2/samplepartdata" + i), record.ImagePartDatas.Select(p => p.OverrideTextureFilePath));
        Assert.Equal(Data + "/leveltumbnails/sample/save2/sampletumbnail.png", level.LevelTumbnailPath);
        Assert.Equal(["sample"], Directory.GetFiles(Folder).Select(Path.GetFileName));
        // Only save2 is left: the folder of the previous save goes once the record points to the
        // new one.
        Assert.Equal([Folder + "/save2"], Directory.GetDirectories(Folder));
        Assert.Equal(
            new[] { "samplepartdata0", "samplepartdata1", "samplepartdata2", "samplepartdata3" },
            Directory.GetFiles(Folder + "/save2").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["sampletumbnail.png"], Directory.GetFiles(Data + "/leveltumbnails/sample/save2").Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(Data + "/leveltumbnails/sample"));
        // The record on disk must name the same files as the one in memory, or a restart would
        // look for files in the deleted save1.
        Assert.Equal(record.ImagePartDatas.Select(p => p.OverrideTextureFilePath), _picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample")!.ImagePartDatas.Select(p => p.OverrideTextureFilePath));
    }

    [Fact]
    public void Files_of_a_save_made_before_save_folders_and_folders_of_a_stopped_save_are_deleted_once_the_new_one_lands()
    {
        var level = _picture.NewLevelData();
        var holder = Build(level);
        // These files lie directly in the picture's folder, not in a numbered save folder.
        var loose = Enumerable.Range(0, 4).Select(i => Folder + "/samplepartdata" + i).ToArray();
        var looseThumbnail = Data + "/leveltumbnails/sample/sampletumbnail.png";
        foreach (var file in loose.Append(looseThumbnail))
        {
            _picture.Storer.SaveTextureToDisk(PictureFixture.SolidTexture(2, 2, default), file);
        }

        // No record points into save7, which is how a save looks that stopped before its record
        // was written.
        _picture.Storer.SaveTextureToDisk(PictureFixture.SolidTexture(2, 2, default), Folder + "/save7/samplepartdata0");
        // This record names the loose files, so they count as a complete earlier save until the
        // new one lands.
        _picture.Storer.SaveClassAsJsonToDisk(new LevelImageData([.. loose.Select(f => new LevelImagePartData(f))], looseThumbnail), Folder + "/sample");

        Save(holder);

        Assert.All(loose.Append(looseThumbnail), f => Assert.False(File.Exists(f), f));
        // The new save is save1 although save7 was there, so the number does not follow the
        // highest folder on disk.
        Assert.Equal([Folder + "/save1"], Directory.GetDirectories(Folder));
        Assert.Equal(4, Directory.GetFiles(Folder + "/save1").Length);
    }

    [Fact]
    public void Inside_on_complete_the_new_record_is_in_memory_while_the_files_are_still_being_written()
    {
        var level = _picture.NewLevelData();
        var holder = Build(level);
        var calls = 0;
        string? seenThumbnail = null;
        // Starts as true so that only the callback, finding no record file, can make it false.
        var recordAtCall = true;

        level.SaveLevelImageTextures(holder, () =>
        {
            calls++;
            seenThumbnail = level.LevelTumbnailPath;
            recordAtCall = File.Exists(Folder + "/sample");
        });

        Assert.Equal(1, calls);
        Assert.Equal(Data + "/leveltumbnails/sample/save1/sampletumbnail.png", seenThumbnail);
        Assert.False(recordAtCall);
        TickUntil(() => File.Exists(Folder + "/sample"), PictureFixture.SlowDisk);
        Tick(3);
        // The callback must not run a second time when the files land.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Finishing_the_picture_broadcasts_level_completed_with_its_level_data_from_inside_the_save()
    {
        var level = _picture.NewLevelData();
        Build(level);
        var completed = new List<LevelData>();
        Channels.Get<LevelCompleted>().RegisterListener<LevelData>(completed.Add);

        Channels.Get<LevelImagePaintCompleted>().Broadcast(level);

        // No tick lies between the broadcast and this check, so completion is reported while the
        // save call is still running, before anything waits for the disk.
        Assert.Equal([level], completed);
        Assert.NotNull(level.LevelImageData);
    }

    [Fact]
    public void The_saved_thumbnail_shows_the_picture_as_it_was_at_the_save_even_when_painting_goes_on_while_it_is_drawn()
    {
        var camera = Make("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 5;
        var level = _picture.NewLevelData();
        var holder = Build(level);
        for (var i = 0; i < holder.LevelImagePartsSize; i++)
        {
            PictureFixture.Paint(holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!, i + 2);
        }

        // The expected image is drawn from the same pixels just before the save.
        var expected = level.GenerateLevelImageTumbnail(holder);
        level.SaveLevelImageTextures(holder, () => { });
        for (var i = 0; i < holder.LevelImagePartsSize; i++)
        {
            // Seeds from 40 replace those from 2, so a thumbnail drawn later from the live targets
            // would differ from the expected one.
            PictureFixture.Paint(holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!, i + 40);
        }

        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        var saved = _picture.Storer.ReadTextureFromDisk(level.LevelTumbnailPath!)!;
        Assert.Equal(expected.RawData.ToArray(), saved.RawData.ToArray());
    }

    [Theory]
    [InlineData("painted on")]
    [InlineData("closed")]
    public void The_saved_parts_are_the_painting_at_done_when_it_is_painted_on_or_closed_before_they_are_written(string after)
    {
        var level = _picture.NewLevelData();
        var holder = Build(level);
        var parts = Enumerable.Range(0, holder.LevelImagePartsSize).Select(i => holder.GetLevelImagePart(i)!.PartPaintableObject.SourceRT!).ToArray();
        var painted = parts.Select((target, i) => PictureFixture.Paint(target, i + 3)).ToArray();

        // The file writers are kept busy until the painting has gone on, so the encoders read the parts after it.
        using var writersBusy = new ManualResetEventSlim();
        // Counts one signal for each thread the scheduler may use.
        using var started = new CountdownEvent(FileWorkScheduler.Shared.MaximumConcurrencyLevel);
        for (var k = 0; k < started.InitialCount; k++)
        {
            // Each task reports that it runs and then blocks, so once the count reaches zero no
            // file thread is free. Despite its name, setting writersBusy is what lets them go.
            _ = Task.Factory.StartNew(() => { started.Signal(); writersBusy.Wait(); }, CancellationToken.None, TaskCreationOptions.None, FileWorkScheduler.Shared);
        }

        // The save may start only after this; with a free thread, a part could be encoded before
        // it is painted over and the test would prove nothing.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        level.SaveLevelImageTextures(holder, () => { });
        if (after == "closed")
        {
            EngineObject.Destroy(holder.SceneObject);
            foreach (var target in parts)
            {
                // Releasing the targets lets their storage be reused, which is the risk when a
                // picture is closed before its parts are written.
                target.Release();
            }
        }

        // Painting here or elsewhere reuses whatever tiles were let go of.
        foreach (var (target, i) in parts.Select((t, i) => (t, i)))
        {
            // After a close, new targets of the same size are painted, as they may get the
            // released storage. Otherwise the same targets are painted over. Either way, a save
            // that still depended on the old storage would write the new pixels.
            PictureFixture.Paint(after == "closed" ? new RenderTarget(target.Width, target.Height, 0) : target, i + 60);
        }

        // The waiting tasks must be released before the loop below, or the save could never get a
        // thread and IsSaving would stay true.
        writersBusy.Set();

        TickUntil(() => !level.IsSaving, PictureFixture.SlowDisk);
        for (var i = 0; i < parts.Length; i++)
        {
            var saved = _picture.Storer.ReadTextureFromDisk(level.LevelImageData!.ImagePartDatas[i]!.OverrideTextureFilePath)!;
            Assert.Equal(painted[i], saved.RawData.ToArray());
        }
    }

    [Theory]
    [InlineData(1280, 800, true)]
    [InlineData(600, 1000, true)]
    [InlineData(700, 700, false)]
    public void The_thumbnail_is_1024_square_at_every_screen_shape_and_the_backdrop_shows_only_without_a_camera(int w, int h, bool withCamera)
    {
        World.Screen.Resize(w, h);
        if (withCamera)
        {
            var camera = Make("camera").AddComponent<Camera>();
            // The camera's background is red and the backdrop set below is blue, so a pixel's
            // colour tells which of the two was drawn.
            camera.BackgroundColor = new Color(1, 0, 0, 1);
            camera.Transform.Position = new Vector3(0, 0, -10);
        }

        var level = _picture.NewLevelData();
        level.square = PictureFixture.SolidTexture(4, 4, new Color32(0, 0, 255, 255));

        var thumbnail = level.GenerateLevelImageTumbnail();

        Assert.Equal((1024, 1024), (thumbnail.Width, thumbnail.Height));
        // The points are the centre and four places two pixels in from the corners. An image that
        // kept a 1280 x 800 shape inside the square would leave bars that the corner points catch.
        foreach (var (x, y) in new[] { (2, 2), (512, 512), (1021, 1021), (2, 1021), (1021, 2) })
        {
            var p = thumbnail.GetPixel32(x, y);
            Assert.True(withCamera ? p.R > 200 && p.B < 50 : p.B > 200 && p.R < 50, $"({x}, {y}) on {w} x {h} is {p}");
        }

        // Every pooled target borrowed to draw the thumbnail must have been given back.
        Assert.Equal(0, RenderTargetPool.Current.InUse);
    }

    private LevelImageHolder Build(LevelData level)
    {
        var holder = PictureFixture.Place(level);
        Tick();
        return holder;
    }

    private void Save(LevelImageHolder holder)
    {
        var done = false;
        holder.levelData!.SaveLevelImageTextures(holder, () => done = true);
        // The callback has to run before the call returns, so no tick comes before this check.
        Assert.True(done);
        // Waits for both background work and steps queued for the main thread, as a save can have
        // work in either. Only then have old files been removed and the folder checks are
        // reliable.
        TickUntil(() => World.MainThread.BackgroundWorkInFlight == 0 && World.MainThread.Count == 0, PictureFixture.SlowDisk);
        Tick();
    }
}
