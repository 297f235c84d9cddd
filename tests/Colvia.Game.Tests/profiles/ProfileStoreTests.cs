/*
 * Checks how the list of children is loaded, repaired and saved, and how a start acts on it, using
 * a temporary folder as the data folder. Tests lay out files and child folders by hand, then call
 * ProfileStore directly or install ChildPlaces into the world. Load is given only a folder, yet
 * its warnings are read from the sink handed to the world in the constructor, so that world has to
 * exist first.
 */
using Colvia.Engine;
using Colvia.Profiles;
using Colvia.Testing;

namespace Colvia.Game.Tests.Profiles;

/// <summary>The list of children on disk: a damaged one falls back to what the folders hold and never loses a child's paintings.</summary>
public sealed class ProfileStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly MemoryLogSink _log = new();
    private readonly World _world;

    public ProfileStoreTests() => _world = new World(new WorldOptions { PersistentDataPath = _temp.Path, LogSink = _log });

    private string Data => _temp.Path;

    /// <summary>
    /// Load must refuse each of these contents as a whole. The seven children get the folders
    /// child2 to child8, all different, so a duplicate is not what rejects them; the last row is
    /// one byte over the size limit.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{ this is not"u8.ToArray() },
        { "an array", "[1, 2]"u8.ToArray() },
        { "no children", """{"Children":[]}"""u8.ToArray() },
        { "seven children", System.Text.Encoding.UTF8.GetBytes("""{"Children":[""" + string.Join(",", Enumerable.Range(0, 7).Select(i => """{"Folder":".children/child""" + (i + 2) + "\"}")) + "]}") },
        { "a folder outside", """{"Children":[{"Folder":""},{"Folder":"../../elsewhere"}]}"""u8.ToArray() },
        { "a folder twice", """{"Children":[{"Folder":".children/child2"},{"Folder":".children/child2"}]}"""u8.ToArray() },
        { "an unknown animal", """{"Children":[{"Folder":"","Animal":"dragon"}]}"""u8.ToArray() },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "too large", new byte[ProfileStore.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_list_is_kept_aside_and_rebuilt_from_the_child_folders_on_disk(string what, byte[] content)
    {
        Directory.CreateDirectory(Path.Combine(Data, ".children", "child2", "bunny-rabbit"));
        Directory.CreateDirectory(Path.Combine(Data, ".children", "child5"));
        // A folder set aside by a removal must not come back as a child when the list is rebuilt.
        Directory.CreateDirectory(Path.Combine(Data, ".children", "removed-child3"));
        File.WriteAllBytes(ProfileStore.PathIn(Data), content);

        var record = ProfileStore.Load(Data);

        Assert.Equal(["", ".children/child2", ".children/child5"], record.Children.Select(c => c.Folder));
        // One past the highest number found, 5 + 1 = 6; the gaps at 3 and 4 are not filled.
        Assert.Equal(6, record.NextNumber);
        Assert.Equal(3, record.Children.Select(c => c.Animal).Distinct().Count());
        // The damaged bytes are kept exactly as they were, next to the list.
        Assert.Equal(content, File.ReadAllBytes(ProfileStore.PathIn(Data) + ".broken1"));
        Assert.Contains(_log.Messages(LogLevel.Warning), w => w.Contains("cannot be read", StringComparison.Ordinal));
        // The rebuilt list is written in its place and read as it is from then on.
        Assert.Equal(record.Children.Select(c => c.Folder), ProfileStore.Load(Data).Children.Select(c => c.Folder));
        // The load just above would have set a second file aside if it had found the rebuilt list
        // damaged too.
        Assert.False(File.Exists(ProfileStore.PathIn(Data) + ".broken2"), what);
    }

    [Fact]
    public void No_list_is_one_child_whose_place_is_the_data_folder_and_nothing_is_written()
    {
        var places = ChildPlaces.Install(_world);
        Assert.Equal(Data, places.CurrentFolder);
        Assert.False(places.AsksWhoIsPainting);
        // Looks at folders as well as files, so not even an empty .children folder may appear.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data));
    }

    [Fact]
    public void A_sound_list_reads_back_as_written_with_values_out_of_range_made_safe()
    {
        var record = new ProfileRecord { NextNumber = 3, Current = ".children/child2" };
        // Music above the range comes back as its limit, 1, while a name of 200 characters comes
        // back empty rather than cut short. Neither counts as damage: the list is kept and no
        // warning is logged.
        record.Children.Add(new ChildProfile { Folder = "", Music = 7f, Name = new string('x', 200) });
        record.Children.Add(new ChildProfile { Folder = ".children/child2", Animal = "night-owl", Colour = "#5C7CFA", Name = "Mia", Sounds = 0.3f, Language = "german" });
        ProfileStore.Save(Data, record);

        var read = ProfileStore.Load(Data);
        Assert.Equal(".children/child2", read.Current);
        Assert.Equal((1f, ""), (read.Children[0].Music, read.Children[0].Name));
        Assert.Equal(("night-owl", "#5C7CFA", "Mia", 0.3f, "german"), (read.Children[1].Animal, read.Children[1].Colour, read.Children[1].Name, read.Children[1].Sounds, read.Children[1].Language));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_removal_stopped_after_the_list_was_written_is_finished_at_the_next_start()
    {
        var record = new ProfileRecord();
        record.Children.Add(new ChildProfile());
        record.Children.Add(new ChildProfile { Folder = ".children/child2", Animal = "night-owl" });
        ProfileStore.Save(Data, record);
        // The list names two children, but the third child's folder is still in its old place: the
        // state between writing the list and moving the folder.
        var painting = Path.Combine(Data, ".children", "child3", "bunny-rabbit", "bunny-rabbit");
        Directory.CreateDirectory(Path.GetDirectoryName(painting)!);
        File.WriteAllText(painting, "kept");
        // The plain name is already taken, so the move has to pick another, removed-child3-2, and
        // must not mix the two folders.
        Directory.CreateDirectory(Path.Combine(Data, ".children", "removed-child3"));

        var places = ChildPlaces.Install(_world);

        Assert.Equal(2, places.Children.Count);
        Assert.False(Directory.Exists(Path.Combine(Data, ".children", "child3")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Data, ".children", "removed-child3-2", "bunny-rabbit", "bunny-rabbit")));
    }

    public void Dispose()
    {
        // The world has the folder as its data path, so it is closed before the folder goes.
        _world.Dispose();
        _temp.Dispose();
    }
}
