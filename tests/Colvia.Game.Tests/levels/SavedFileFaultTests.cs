/*
 * Runs a four-part picture through save and reopen while its files on disk are damaged, missing,
 * blocked or moved. Most tests start with SavePainted, which records each part's pixels before and
 * after painting, saves and destroys the holder. They then spoil a file or the record and reopen
 * the picture through Rebuild, comparing the new pixels with those two sets. Damage makes the file
 * faults, and SavedPath reads the record to learn where a part was stored, so it has to run while
 * the record is still readable. Loading runs in the background, so the tests tick frames until a
 * condition holds.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;
using Colvia.SceneManagement;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

/// <summary>Saved files are outside input: whatever lies on disk, every read answers and the picture opens with what is good.</summary>
public sealed class SavedFileFaultTests : WorldTest
{
    private readonly PictureFixture _picture;

    public SavedFileFaultTests() => _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));

    /// <summary>
    /// The record is the file named sample inside this folder of the same name, hence the repeated
    /// Folder + "/sample".
    /// </summary>
    private string Folder => World.Application.PersistentDataPath + "/sample";

    /// <summary>
    /// Each name must match a case in Damage, which throws on others. The thumbnail test's "empty
    /// path" and "outside" are absent because they change the record's path instead of spoiling a
    /// file.
    /// </summary>
    public static TheoryData<string> Faults => ["truncated", "empty", "not an image", "huge header", "unreadable", "other size"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_part_file_leaves_that_part_unpainted_names_the_file_and_keeps_the_others_and_the_record(string fault)
    {
        var (painted, unpainted) = SavePainted();
        // Kept as raw bytes, so even a rewrite of the record with equal content but different
        // formatting would show in the last assertion.
        var record = File.ReadAllBytes(Folder + "/sample");
        var bad = SavedPath(1);
        Damage(bad, fault);

        var holder = Rebuild();

        // The damaged part has to look exactly as it did before it was painted, not blank or half
        // decoded. Parts 0, 2 and 3 must still carry their own paint.
        Assert.Equal(unpainted[1], PictureFixture.PixelsOf(Target(holder, 1)));
        foreach (var i in new[] { 0, 2, 3 })
        {
            Assert.Equal(painted[i], PictureFixture.PixelsOf(Target(holder, i)));
        }

        Assert.Contains(Warnings, w => w.Contains(bad, StringComparison.Ordinal));
        Assert.Equal(record, File.ReadAllBytes(Folder + "/sample"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("not an image")]
    [InlineData("huge header")]
    [InlineData("unreadable")]
    [InlineData("empty path")]
    [InlineData("outside")]
    public void A_bad_thumbnail_answers_the_default_thumbnail_with_a_warning(string fault)
    {
        SavePainted();
        var level = _picture.NewLevelData();
        // Registered under the default path, so the answer can be compared with this very texture.
        var fallback = PictureFixture.SolidTexture(2, 2, default);
        World.Resources.Register(level.defaultTumbnailPath, fallback);
        var thumbnail = level.LevelTumbnailPath!;
        switch (fault)
        {
            case "empty path":
                level.LevelImageData!.LevelImageTumbnailPath = "";
                break;
            case "outside":
                level.LevelImageData!.LevelImageTumbnailPath = Path.Combine(Temp.Path, "elsewhere.png");
                // A valid image is stored at the outside path, so falling back to the default can
                // only come from where the file lies, not from a failed read.
                _picture.Storer.SaveTextureToDisk(PictureFixture.SolidTexture(2, 2, default), level.LevelImageData.LevelImageTumbnailPath);
                break;
            default:
                Damage(thumbnail, fault);
                break;
        }

        var answers = new List<Texture?>();
        level.GetTumbnailTexture(answers.Add);
        TickUntil(() => answers.Count > 0, PictureFixture.SlowDisk);
        // Two more frames give a second, late answer the chance to appear. The list must hold
        // exactly one entry, so answering twice would fail.
        Tick(2);

        Assert.Equal([fallback], answers);
        Assert.NotEmpty(Warnings);
    }

    [Fact]
    public void A_record_made_for_another_number_of_parts_is_set_aside_once_and_left_as_it_is()
    {
        SavePainted();
        var level = _picture.NewLevelData();
        var record = level.LevelImageData!;
        // Shortens the record from four parts to three in memory only. The file on disk keeps its
        // four, so the byte comparison below would notice the short record being written back.
        level.LevelImageData = new LevelImageData([.. record.ImagePartDatas.Take(3)], record.LevelImageTumbnailPath);
        var bytes = File.ReadAllBytes(Folder + "/sample");

        var holder = PictureFixture.Place(level);
        // One frame is enough here: with the record set aside there are no saved images to wait
        // for.
        Tick();

        Assert.True(holder.IsBuilt);
        // Single asks for one warning for the whole picture, not one for each of its four parts.
        Assert.Single(Warnings, w => w.Contains("has 3 parts but the picture has 4", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(Folder + "/sample"));
    }

    [Fact]
    public void A_picture_whose_saved_images_never_arrive_opens_unpainted_after_a_while()
    {
        var (_, unpainted) = SavePainted();
        var fifo = SavedPath(2);
        // The real image has to go first, because mkfifo refuses a path that already exists.
        File.Delete(fifo);
        Assert.Equal(0, MakeFifo(fifo));
        try
        {
            // The frame limit is the holder's own timeout turned into frames plus ten spare: a
            // timeout of 10 with a step of 0.1 would give 110. Background work must not be waited
            // for, since the read of the pipe cannot end before the finally block opens it for
            // writing.
            var holder = Rebuild(frames: (int)(LevelImageHolder.PartAnswerTimeout / Step) + 10, waitForBackground: false);

            Assert.Equal(unpainted[2], PictureFixture.PixelsOf(Target(holder, 2)));
            Assert.Contains(Warnings, w => w.Contains("part 2", StringComparison.Ordinal) && w.Contains("did not arrive", StringComparison.Ordinal));
        }
        finally
        {
            // Lets the blocked read end (with nothing) so the test leaves no thread behind.
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
            }

            // Waits until the released read has really finished, so it does not run on into the
            // test's teardown.
            TickUntil(() => World.MainThread.BackgroundWorkInFlight == 0, PictureFixture.SlowDisk);
        }
    }

    [Fact]
    public void A_picture_closed_while_its_saved_images_load_builds_nothing_and_logs_no_error()
    {
        SavePainted();
        var holder = PictureFixture.Place(_picture.NewLevelData());
        Tick();
        // Proves that the loads are still outstanding. Were the picture already built, destroying
        // it would not test the interrupted case.
        Assert.False(holder.IsBuilt);

        EngineObject.Destroy(holder.SceneObject);
        // Both counts must reach zero: a finished read can still leave its result queued for the
        // main thread, and that is the step which meets the destroyed holder.
        TickUntil(() => World.MainThread.BackgroundWorkInFlight == 0 && World.MainThread.Count == 0, PictureFixture.SlowDisk);
        Tick();

        Assert.Empty(Errors);
        Assert.DoesNotContain(World.Scenes.ActiveScene.RootObjects, o => o.Name.StartsWith("LevelImage", StringComparison.Ordinal));
    }

    [Fact]
    public void The_background_arriving_before_the_last_part_ends_where_it_would_with_every_part_loaded()
    {
        var camera = Make("camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        var controller = camera.AddComponent<CameraController>(c =>
        {
            c.MainCam = camera.AddComponent<Camera>();
            c.onLevelImageSpawned = Channels.Get<LevelImageSpawned>();
        });
        // The first opening has no saved files, so every part is ready together. The background's
        // position and scale from it are the reference for the second opening.
        var unsaved = PictureFixture.Place(_picture.NewLevelData());
        Tick();
        var expected = (unsaved.GetLevelImagePart(3)!.PartPaintableObject.Transform.Position, unsaved.GetLevelImagePart(3)!.PartPaintableObject.Transform.LocalScale);
        SaveAndClose(unsaved);
        // Moves the camera size away from what the first opening left, so a matching background
        // cannot be owed to a leftover value.
        camera.GetComponent<Camera>()!.OrthographicSize = 1;
        // Without its file the background answers at once, long before the parts' files are read.
        File.Delete(SavedPath(3));

        var holder = Rebuild();

        var background = holder.GetLevelImagePart(3)!.PartPaintableObject.Transform;
        Assert.Equal(expected, (background.Position, background.LocalScale));
        Assert.True(controller != null);
    }

    [Fact]
    public void A_record_that_cannot_be_read_still_lets_the_newest_saves_part_files_be_read()
    {
        var (painted, _) = SavePainted();
        File.WriteAllText(Folder + "/sample", "{ damaged");

        // The record can no longer supply any path, so painted pixels in all parts show that the
        // files were found without it. SavedPath would not work from here on.
        var holder = Rebuild();

        for (var i = 0; i < painted.Length; i++)
        {
            Assert.Equal(painted[i], PictureFixture.PixelsOf(Target(holder, i)));
        }

        Assert.Contains(Errors, e => e.Contains(Folder + "/sample", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_moved_elsewhere_is_read_in_its_new_place_and_other_folders_stay_out()
    {
        var (painted, unpainted) = SavePainted();
        var text = File.ReadAllText(Folder + "/sample");
        var data = World.Application.PersistentDataPath;
        // Part 2's full path must be replaced before the general prefix. It begins with the data
        // folder too, so in the other order the prefix would already be changed and this search
        // would find nothing. Part 2 ends up in a foreign folder, while the other paths keep their
        // tail under a different data folder.
        var moved = text.Replace(SavedPath(2), "/home/someone-else/other/samplepartdata2", StringComparison.Ordinal)
            .Replace(data + "/", "/home/someone-else/.local/share/colvia/", StringComparison.Ordinal);
        File.WriteAllText(Folder + "/sample", moved);

        var holder = Rebuild();

        // Part 0's file never moved; only the folder written in the record did. Its paint shows
        // that the old prefix is mapped to the present data folder, while part 2, whose path has
        // no such place, stays unpainted.
        Assert.Equal(painted[0], PictureFixture.PixelsOf(Target(holder, 0)));
        Assert.Equal(unpainted[2], PictureFixture.PixelsOf(Target(holder, 2)));
        Assert.Contains(Warnings, w => w.Contains("/home/someone-else/other/samplepartdata2", StringComparison.Ordinal));
    }

    /// <summary>Puts a fault of the named kind at the path.</summary>
    internal static void Damage(string path, string fault)
    {
        // The file must exist, as its bytes feed the truncated case. It is deleted before the
        // switch because a symbolic link cannot be created over an existing file.
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        switch (fault)
        {
            case "truncated":
                // Keeps the first two thirds: of 300 bytes, 200 remain, so the start of the file
                // is intact and the data breaks off later.
                File.WriteAllBytes(path, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "not an image":
                File.WriteAllText(path, "a painting");
                break;
            case "huge header":
                File.WriteAllBytes(path, CraftedPng.HugeHeader());
                break;
            case "unreadable":
                // Reading this fails for every user, root included (unlike a file without permissions).
                File.CreateSymbolicLink(path, "/proc/self/mem");
                break;
            case "other size":
                // This file is a valid image of 3 by 5 pixels, so decoding succeeds and its size
                // is what sets it apart.
                DataAsset.Create<DataStorer>().SaveTextureToDisk(PictureFixture.SolidTexture(3, 5, new Color32(9, 9, 9, 255)), path);
                break;
            default:
                // Makes a misspelt fault name fail the test instead of passing as a plain missing
                // file, since the file is already deleted here.
                throw new ArgumentException(fault);
        }
    }

    /// <summary>
    /// Leaves a saved, closed picture on disk and returns its pixels by part index, before and
    /// after painting.
    /// </summary>
    private (byte[][] Painted, byte[][] Unpainted) SavePainted()
    {
        var holder = PictureFixture.Place(_picture.NewLevelData());
        Tick();
        // ToArray runs the query at once. Left lazy, it would read the targets after the next
        // statement had painted them. Paint gets i + 1, so parts 0 to 3 are painted with 1 to 4
        // and a mix-up of parts would show.
        var unpainted = Enumerable.Range(0, holder.LevelImagePartsSize).Select(i => PictureFixture.PixelsOf(Target(holder, i))).ToArray();
        var painted = Enumerable.Range(0, holder.LevelImagePartsSize).Select(i => PictureFixture.Paint(Target(holder, i), i + 1)).ToArray();
        SaveAndClose(holder);
        return (painted, unpainted);
    }

    private void SaveAndClose(LevelImageHolder holder)
    {
        holder.levelData!.SaveLevelImageTextures(holder, () => { });
        // The holder must stay alive until saving has ended, so the wait comes before Destroy. The
        // save's own callback is not used.
        TickUntil(() => !holder.levelData.IsSaving, PictureFixture.SlowDisk);
        EngineObject.Destroy(holder.SceneObject);
        Tick();
    }

    /// <summary>
    /// Opens the picture with new level data, so what it shows comes from disk and not from the
    /// objects that saved it. Callers that keep a read blocked pass waitForBackground as false.
    /// </summary>
    private LevelImageHolder Rebuild(int frames = PictureFixture.SlowDisk, bool waitForBackground = true)
    {
        var holder = PictureFixture.Place(_picture.NewLevelData());
        TickUntil(() => holder.IsBuilt, frames, waitForBackground: waitForBackground);
        return holder;
    }

    /// <summary>
    /// Loads the record again at each call, so it follows the latest save. It fails if the record
    /// is missing or unreadable.
    /// </summary>
    private string SavedPath(int part) => _picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample")!.ImagePartDatas[part].OverrideTextureFilePath;

    /// <summary>
    /// Needs a part that is already built; call it after a tick or Rebuild.
    /// </summary>
    private static RenderTarget Target(LevelImageHolder holder, int part) => holder.GetLevelImagePart(part)!.PartPaintableObject.SourceRT!;

    // A named pipe: it exists, and a read of it waits until someone writes.
    private static int MakeFifo(string path)
    {
        // Needs the mkfifo command on the machine. The exit code is returned so that the caller
        // can assert 0 before relying on the pipe.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode;
    }
}
