/*
 * Exercises DataStorer against real files in a temp folder: textures, paint targets and the JSON
 * record of a level. Asynchronous calls run their file work in the background and hand the answer
 * back during a tick, so the tests start a call, tick until the callback has run and then inspect
 * the result. A missing file is the exception, since it is answered inside the call. Several tests
 * pair a write with a read, so a failure can come from either side.
 */
using System.Text;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Testing;

namespace Colvia.Game.Tests.Levels;

public sealed class DataStorerTests : WorldTest
{
    private readonly DataStorer _storer = DataAsset.Create<DataStorer>();

    [Fact]
    public void A_missing_file_answers_none_before_returning_with_the_warning()
    {
        var path = Path.Combine(Temp.Path, "nothing.png");
        var answered = false;
        // Starts as a real texture, so the null checked below can only have come from the
        // callback.
        Texture? answer = PictureFixture.SolidTexture(1, 1, default);
        _storer.LoadTextureFromDiskAsync(path, t => (answered, answer) = (true, t));

        Assert.True(answered);
        Assert.Null(answer);
        Assert.Contains("Requested texture is not exist in the given path => " + path, Warnings);
        Assert.Null(_storer.LoadTextureFromDisk(path));
    }

    [Fact]
    public void A_background_write_creates_the_folders_and_keeps_the_pixels_of_the_texture_destroyed_right_after()
    {
        // None of the folders a, b and c exists yet, so the write has to create the whole chain.
        var path = Path.Combine(Temp.Path, "a", "b", "c", "part");
        var texture = new Texture(3, 2);
        texture.SetPixel32(0, 0, new Color32(10, 20, 30, 40));
        texture.SetPixel32(2, 1, new Color32(200, 100, 50, 255));
        texture.Apply();
        var done = 0;

        _storer.WriteTextureToDiskAsync(texture, path, () => done++);
        EngineObject.Destroy(texture);
        // The pixels are wiped as soon as the write has started, so the colours read back below
        // must have been taken during the call itself.
        texture.RawData.Clear();
        // The callback waits for a tick even if the file is already written, so nothing has been
        // counted yet.
        Assert.Equal(0, done);
        TickUntil(() => done == 1);

        Texture? read = null;
        _storer.LoadTextureFromDiskAsync(path, t => read = t);
        // An existing file is read in the background, so there is no answer before the first tick.
        Assert.Null(read);
        TickUntil(() => read is not null);
        Assert.Equal((3, 2), (read!.Width, read.Height));
        Assert.Equal(new Color32(10, 20, 30, 40), read.GetPixel32(0, 0));
        Assert.Equal(new Color32(200, 100, 50, 255), read.GetPixel32(2, 1));
        // A leftover with the temp suffix would mean that the write did not finish by replacing
        // its temporary file.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData("paint target", "whole")]
    [InlineData("paint target", "truncated")]
    [InlineData("texture", "whole")]
    public void A_saved_painting_of_one_value_tiles_next_to_mixed_ones_reads_back_pixel_for_pixel_or_not_at_all(string into, string file)
    {
        // 150 x 70: tiles 64, 64 and 22 wide, 64 and 6 high; blank paper, transparent pixels keeping their colour, and a stroke.
        const int w = 150, h = 70;
        // The fixed seed gives the same strokes on every run.
        var random = new Random(7);
        var texture = new Texture(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The left columns are plain white and those from x = 128 on are transparent.
                // Between them about one pixel in three is a stroke while y is below 64: (100, 10)
                // may become (random, 100, 10, random), but (100, 66) stays white.
                texture.SetPixel32(x, y, x < 64 ? new Color32(255, 255, 255, 255) : x >= 128 ? new Color32(9, 8, 7, 0)
                    : y < 64 && random.Next(3) == 0 ? new Color32((byte)random.Next(256), (byte)x, (byte)y, (byte)random.Next(256)) : new Color32(255, 255, 255, 255));
            }
        }

        var path = Path.Combine(Temp.Path, "part");
        _storer.SaveTextureToDisk(texture, path);
        if (file == "truncated")
        {
            // The cut takes the last 40 bytes and leaves the start of the file as it was, so the
            // damage sits at the end of the data.
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..^40]);
        }

        // The flag tells an answer of null apart from no answer yet, which the truncated case
        // depends on.
        var (answered, read) = (false, (TextureBase?)null);
        if (into == "paint target")
        {
            // This path is also given the exact size the picture must have, 150 x 70.
            _storer.LoadPaintTargetFromDiskAsync(path, ImageLimits.ExactSize(w, h), t => (answered, read) = (true, t));
        }
        else
        {
            _storer.LoadTextureFromDiskAsync(path, t => (answered, read) = (true, t));
        }

        TickUntil(() => answered);
        if (file == "truncated")
        {
            Assert.Null(read);
            Assert.Contains(Warnings, m => m.Contains(path, StringComparison.Ordinal));
            return;
        }

        Assert.Equal((w, h), (read!.Width, read.Height));
        // The running index covers the picture row by row: i = 151 is x = 1, y = 1. Transparent
        // pixels are compared with their colour too, so a loss of hidden colour fails here.
        Assert.All(Enumerable.Range(0, w * h), i => Assert.Equal(texture.GetPixel32(i % w, i / w), read.GetPixel32(i % w, i / w)));
    }

    [Fact]
    public void Writes_to_one_path_land_in_the_order_they_were_started()
    {
        var path = Path.Combine(Temp.Path, "same");
        for (var i = 1; i <= 20; i++)
        {
            // The width carries the number of the write, so the file left at the end tells which
            // one landed last.
            _storer.WriteTextureToDiskAsync(PictureFixture.SolidTexture(i, 1, new Color32((byte)i, 0, 0, 255)), path, null);
        }

        // No callback was passed, so the end of the writes is seen from the count of background
        // work.
        TickUntil(() => World.MainThread.BackgroundWorkInFlight == 0);
        Assert.Equal(20, _storer.ReadTextureFromDisk(path)!.Width);
    }

    [Fact]
    public void Bytes_that_are_not_an_image_count_as_none_with_a_warning_naming_the_path()
    {
        var path = Path.Combine(Temp.Path, "broken");
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("\u0089PNG but not really"));
        var answered = false;
        Texture? answer = null;

        _storer.LoadTextureFromDiskAsync(path, t => (answered, answer) = (true, t));
        TickUntil(() => answered);

        Assert.Null(answer);
        Assert.Contains(Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.Null(_storer.LoadTextureFromDisk(path));
    }

    [Fact]
    public void The_record_is_compact_json_with_the_member_names_in_order_and_reads_back()
    {
        var path = Path.Combine(Temp.Path, "x", "record");
        var record = new LevelImageData([new LevelImagePartData("/p/a"), new LevelImagePartData("/p/b")], "/t/thumb.png");

        _storer.SaveClassAsJsonToDisk(record, path);

        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the record must not start with.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(
            """{"ImagePartDatas":[{"OverrideTextureFilePath":"/p/a"},{"OverrideTextureFilePath":"/p/b"}],"LevelImageTumbnailPath":"/t/thumb.png"}""",
            Encoding.UTF8.GetString(bytes));
        var back = _storer.LoadClassFromDisk<LevelImageData>(path)!;
        Assert.Equal(["/p/a", "/p/b"], back.ImagePartDatas.Select(p => p.OverrideTextureFilePath));
        // PartsSize is not in the JSON above, so it has to follow from the parts that were read.
        Assert.Equal(2, back.PartsSize);
        // A missing record gives null without a log entry, unlike a missing texture, which warns.
        Assert.Null(_storer.LoadClassFromDisk<LevelImageData>(Path.Combine(Temp.Path, "none")));
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// With two parts the valid indexes are 0 and 1, so these are the nearest ones outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_part_index_outside_the_record_logs_an_error_and_gives_none(int index)
    {
        var record = new LevelImageData([new LevelImagePartData("/a"), new LevelImagePartData("/b")], "/t");

        Assert.Null(record.GetPartData(index));
        Assert.Contains(LevelImageData.PartIndexOutOfBoundsMessage, Errors);
    }
}
