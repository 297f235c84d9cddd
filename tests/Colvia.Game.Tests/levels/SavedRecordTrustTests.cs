/*
 * Writes crafted or broken records to disk and checks what loading and saving do with them. A new
 * level reads the record, its textures are requested directly or through a placed holder, and a
 * save then replaces the record. Files planted outside the picture's folder must survive all of
 * this, and an unreadable or short record must not stop the picture from being built.
 */
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

/// <summary>The record on disk is outside input: what it names is used only inside the picture's own folders.</summary>
public sealed class SavedRecordTrustTests : WorldTest
{
    private readonly PictureFixture _picture;

    public SavedRecordTrustTests() => _picture = new PictureFixture(Path.Combine(Temp.Path, "drawings"));

    private string Folder => World.Application.PersistentDataPath + "/sample";

    [Fact]
    public void Paths_outside_the_pictures_folders_are_never_read_nor_deleted()
    {
        var outside = Path.Combine(Temp.Path, "outside.png");
        // Lies inside the data folder but belongs to another picture, so checking for the data
        // folder alone would not be enough to refuse it.
        var sibling = World.Application.PersistentDataPath + "/other/otherpartdata0";
        _picture.Storer.SaveTextureToDisk(PictureFixture.SolidTexture(2, 2, new Color32(1, 2, 3, 255)), outside);
        _picture.Storer.SaveTextureToDisk(PictureFixture.SolidTexture(2, 2, new Color32(1, 2, 3, 255)), sibling);
        // Four entries match the four parts, so the record is not set aside for its count. They
        // cover an absolute path elsewhere, one that starts with the right folder but climbs out
        // with "..", a relative path, and the record file itself.
        var crafted = new LevelImageData(
            [
                new LevelImagePartData(outside),
                new LevelImagePartData(Folder + "/../other/otherpartdata0"),
                new LevelImagePartData("relative/samplepartdata2"),
                new LevelImagePartData(Folder + "/sample"),
            ],
            outside);
        _picture.Storer.SaveClassAsJsonToDisk(crafted, Folder + "/sample");
        var level = _picture.NewLevelData();
        var answers = new List<Texture?>();

        for (var i = 0; i < 4; i++)
        {
            level.GetLevelImagePartOverrideTextureAsync(i, answers.Add);
        }

        level.GetTumbnailTexture(answers.Add);
        Tick(3);
        // A new array of five holds nulls: four for the parts and one for the thumbnail. Each
        // refused path also gives one warning, hence five of those.
        Assert.Equal(new Texture?[5], answers);
        Assert.Equal(5, Warnings.Count(w => w.Contains("outside its picture's folders", StringComparison.Ordinal)));

        var holder = PictureFixture.Place(level);
        TickUntil(() => holder.LevelImagePartsSize == 4 && holder.GetLevelImagePart(3) is not null, PictureFixture.SlowDisk);
        var saved = false;
        // Saving replaces the crafted record, which is when files named by the old one could be
        // removed. The wait below runs until no work is left, so a late deletion would be seen.
        level.SaveLevelImageTextures(holder, () => saved = true);
        TickUntil(() => saved && World.MainThread.BackgroundWorkInFlight == 0 && World.MainThread.Count == 0, PictureFixture.SlowDisk);
        Tick();

        Assert.True(File.Exists(outside));
        Assert.True(File.Exists(sibling));
        Assert.True(File.Exists(Folder + "/sample"));
        // Existing is not enough: the record was named as a part image, so it must also still
        // parse as a record.
        Assert.NotNull(_picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ImagePartDatas\":7}")]
    [InlineData("")]
    public void A_record_that_cannot_be_read_is_logged_and_counts_as_absent_at_load_and_at_save(string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Folder + "/sample", text);

        var level = _picture.NewLevelData();

        // The damaged record gives null like a missing one, and the logged error is what tells the
        // two cases apart.
        Assert.Null(level.LevelImageData);
        Assert.Contains(Errors, e => e.Contains(Folder + "/sample", StringComparison.Ordinal));
        var holder = PictureFixture.Place(level);
        Tick();
        var saved = false;
        level.SaveLevelImageTextures(holder, () => saved = true);
        // The record is replaced last, after every image has landed.
        TickUntil(() => saved && World.MainThread.BackgroundWorkInFlight == 0 && World.MainThread.Count == 0 && File.ReadAllText(Folder + "/sample") != text, PictureFixture.SlowDisk);
        // Parsing the new record with its four parts shows that the unreadable old one did not
        // block the save.
        Assert.Equal(4, _picture.Storer.LoadClassFromDisk<LevelImageData>(Folder + "/sample")!.PartsSize);
    }

    [Fact]
    public void A_record_with_fewer_entries_than_parts_leaves_the_rest_unpainted()
    {
        _picture.Storer.SaveClassAsJsonToDisk(new LevelImageData([], ""), Folder + "/sample");
        var level = _picture.NewLevelData();
        // Starts as a real texture, so the null below proves that the callback ran. No frame
        // passes in between, so the answer must come during the call itself.
        Texture? answer = PictureFixture.SolidTexture(1, 1, default);

        level.GetLevelImagePartOverrideTextureAsync(2, t => answer = t);

        Assert.Null(answer);
        Assert.Contains(LevelImageData.PartIndexOutOfBoundsMessage, Warnings);
        var holder = PictureFixture.Place(level);
        Tick();
        // With nothing to load, the last part is there after a single frame.
        Assert.NotNull(holder.GetLevelImagePart(3));
    }
}
