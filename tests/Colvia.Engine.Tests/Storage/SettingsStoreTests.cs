/*
 * Checks the settings store: typed values written to a JSON file, limits on their size, and
 * recovery when the file is damaged or cannot be written. Most tests build a store on FilePath,
 * change it, then open a second store on the same path to see what really reached the disk.
 * Damaged files are written by hand before the store is constructed, because loading and setting
 * aside happen there. The last tests cover saving from the frame loop and the precedence of path
 * options.
 */
using Colvia.Engine;
using Colvia.Testing;

namespace Colvia.Engine.Tests.Storage;

public sealed class SettingsStoreTests : WorldTest
{
    /// <summary>
    /// The cfg folder does not exist at first. Save has to create it, and tests that write the file
    /// by hand create it themselves.
    /// </summary>
    private string FilePath => System.IO.Path.Combine(Temp.Path, "cfg", "settings.json");

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kind()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("count", 3);
        store.SetFloat("music", 0.25f);
        store.SetString("Language", "german");
        store.SetInt("switch", 1);
        // A key holds one kind at a time: the string replaces the integer 1, so GetInt below falls
        // back to 0.
        store.SetString("switch", "now a string");
        store.Save();

        var again = new SettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("music"));
        Assert.Equal("german", again.GetString("Language"));
        Assert.Equal("now a string", again.GetString("switch"));
        Assert.Equal(0, again.GetInt("switch"));
        // An integer is not converted on reading: asking for count as a float gives the caller's
        // default, not 3.
        Assert.Equal(0.5f, again.GetFloat("count", 0.5f));
        Assert.True(again.HasKey("music"));
        Assert.False(again.HasKey("missing"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse, a root that is not an object, a
    /// value that contradicts its type, and an unknown type.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"x\"}}")]
    [InlineData("{\"a\": {\"type\": \"colour\", \"value\": 1}}")]
    public void A_broken_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = new SettingsStore(FilePath);

        Assert.Equal("english", store.GetString("Language", "english"));
        Assert.Single(Warnings);
        Assert.False(File.Exists(FilePath));
        // The damaged content is moved, not rewritten, so the user's data can still be recovered
        // from it.
        Assert.Equal(content, File.ReadAllText(FilePath + ".broken1"));
    }

    [Theory]
    [InlineData("Language", 50_000_000)]
    [InlineData("Language", SettingsStore.MaxTextLength + 1)]
    [InlineData("store-address", 40_000)]
    public void A_value_longer_than_a_setting_takes_keeps_its_default_the_others_stay_and_the_file_is_set_aside(string key, int length)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        var head = "{\"music\": {\"type\": \"float\", \"value\": 0.25}, \"" + key + "\": {\"type\": \"string\", \"value\": \"";
        const string tail = "\"}}";
        // The block closes the writer before the store is built, so the whole text is flushed and
        // the file can be moved.
        using (var file = File.CreateText(FilePath))
        {
            // Written in pieces: the test itself holds no value of that size.
            file.Write(head);
            var piece = new string('x', 64 * 1024);
            // The last piece is cut to what is left: 50,000,000 characters take 762 full pieces of
            // 65,536 and one of 61,568, while 40,000 fit in a single shortened piece.
            for (var left = length; left > 0; left -= piece.Length)
            {
                file.Write(piece.AsSpan(0, Math.Min(left, piece.Length)));
            }

            file.Write(tail);
        }

        // Characters equal bytes here because the text is plain ASCII and CreateText writes UTF-8
        // without a byte order mark, so this can be compared with the file's length.
        var fileLength = head.Length + length + tail.Length;
        var store = new SettingsStore(FilePath);

        Assert.Equal("english", store.GetString(key, "english"));
        var warning = Assert.Single(Warnings);
        Assert.True(warning.Length < 1000, "a warning of " + warning.Length + " characters");
        Assert.False(File.Exists(FilePath));
        Assert.Equal(fileLength, new FileInfo(FilePath + ".broken1").Length);
        // Above the file limit the other keys are not checked, so only smaller files go through
        // the per-key checks.
        if (fileLength <= SettingsStore.MaxFileBytes)
        {
            // Only the one key was refused: the sound ones are kept and written back.
            Assert.Equal(0.25f, store.GetFloat("music"));
            // The original was moved aside, so this has to write a new file even though the test
            // changed no value.
            store.Save();
            Assert.Equal(0.25f, new SettingsStore(FilePath).GetFloat("music"));
            Assert.False(new SettingsStore(FilePath).HasKey(key));
        }
    }

    [Fact]
    public void A_string_longer_than_a_setting_takes_is_not_stored_and_its_warning_quotes_only_a_prefix()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("Language", "german");
        store.SetString("Language", new string('y', SettingsStore.MaxTextLength + 1));
        // Keys are limited as well: this one is refused with a warning of its own, which makes
        // two.
        store.SetString(new string('k', 5000), "german");

        Assert.Equal("german", store.GetString("Language"));
        Assert.Equal(2, Warnings.Count);
        Assert.All(Warnings, w => Assert.True(w.Length < 300, w));
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData(null, "")]
    public void A_quote_keeps_a_short_value_whole(string? value, string expected) => Assert.Equal(expected, Colvia.Engine.Log.Quote(value));

    [Fact]
    public void A_quote_of_a_long_value_is_its_prefix_and_its_length()
    {
        var quoted = Colvia.Engine.Log.Quote(new string('z', 1_000_000));
        // The result is the first QuoteLength characters, an ellipsis, then a note that gives the
        // full length in plain digits and stays under 40 characters with the ellipsis.
        Assert.StartsWith(new string('z', Colvia.Engine.Log.QuoteLength) + "…", quoted, StringComparison.Ordinal);
        Assert.Contains("1000000", quoted, StringComparison.Ordinal);
        Assert.True(quoted.Length < Colvia.Engine.Log.QuoteLength + 40);
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_gives_defaults_one_warning_and_tries_again_later_not_every_frame()
    {
        // A directory at the file's own path makes both reading and writing fail.
        Directory.CreateDirectory(FilePath);
        var store = new SettingsStore(FilePath);
        store.SetFloat("music", 0.5f);

        // Retry delays are counted in calls to Save, one per frame. Running to three times the
        // first delay covers failed retries too, and these must not add a second warning.
        for (var frame = 0; frame < 3 * SettingsStore.FirstRetryDelay; frame++)
        {
            store.Save();
        }

        Assert.Single(Warnings);
        Assert.Equal(0.5f, store.GetFloat("music"));
        Assert.True(store.IsDirty);

        Directory.Delete(FilePath);
        store.Save();
        // The obstacle is gone, but the store is still waiting out its delay, so this call must
        // not write yet.
        Assert.False(File.Exists(FilePath));
        // The wait is capped, so the pending value has to reach the disk within MaxRetryDelay
        // calls. The loop ends early once the store is no longer dirty.
        for (var frame = 0; frame < SettingsStore.MaxRetryDelay && store.IsDirty; frame++)
        {
            store.Save();
        }

        Assert.Equal(0.5f, new SettingsStore(FilePath).GetFloat("music"));
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_float_that_is_not_finite_is_refused_and_the_file_stays_writable(float value)
    {
        var store = new SettingsStore(FilePath);
        store.SetFloat("music", 0.25f);
        // JSON has no number for infinity or NaN. The refused value leaves 0.25 in place, and the
        // integer set afterwards must still be saved.
        store.SetFloat("music", value);
        store.SetInt("count", 1);
        store.Save();

        Assert.Equal(0.25f, new SettingsStore(FilePath).GetFloat("music"));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("count"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void The_frame_loop_writes_changes_and_only_when_there_are_some()
    {
        StoredSettings.SetInt("colvia-totallevelplayed", 2);
        Assert.True(World.Settings.IsDirty);
        Tick();
        Assert.False(World.Settings.IsDirty);
        Assert.Equal(2, new SettingsStore(World.Settings.FilePath!).GetInt("colvia-totallevelplayed"));

        var written = File.GetLastWriteTimeUtc(World.Settings.FilePath!);
        // Setting the value already held does not mark the store dirty, so the next frame has
        // nothing to write.
        StoredSettings.SetInt("colvia-totallevelplayed", 2);
        Assert.False(World.Settings.IsDirty);
    }

    [Fact]
    public void Paths_come_from_options_then_environment_then_convention()
    {
        // The variables are passed in through a lookup, so the test neither reads nor changes the
        // real process environment.
        var env = new Dictionary<string, string?> { ["COLVIA_DATA_DIR"] = "/tmp/d", ["XDG_CONFIG_HOME"] = "/tmp/x" };
        var paths = AppPaths.Resolve(new[] { "--data-dir", "/tmp/cli" }, k => env.GetValueOrDefault(k));
        Assert.Equal("/tmp/cli", paths.DataDirectory);

        paths = AppPaths.Resolve(Array.Empty<string>(), k => env.GetValueOrDefault(k));
        Assert.Equal("/tmp/d", paths.DataDirectory);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("/tmp/x/colvia", paths.ConfigDirectory);
        }
    }
}
