/*
 * Checks how PictureFileName turns a picture's name into a file name and how it writes the copy.
 * Raw names go through Readable, a fixed moment is added through For, and WriteNew then has to
 * find a free number in a folder where the plain name and number 2 are taken. xUnit makes a new
 * instance for each case, so no two cases share a TempFolder.
 */
using Colvia.Testing;
using QumoUtilities.NativeGallery;

namespace Colvia.Game.Tests.UI.InGame;

/// <summary>The names of the copies in the pictures folder: readable, safe on every file system, never reused.</summary>
public sealed class PictureFileNameTests : IDisposable
{
    private static readonly DateTimeOffset _when = new(2027, 1, 4, 17, 30, 5, TimeSpan.Zero);
    private readonly TempFolder _temp = new();

    /// <summary>
    /// Runs of separators shrink to one space, so "my_cat  \t drawing" gives "My cat drawing". Half
    /// a surrogate pair is dropped while the whole emoji stays, and a name with nothing left gets
    /// the fallback.
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        { "bunny-rabbit", "Bunny rabbit" },
        { "my_cat  \t drawing", "My cat drawing" },
        { "a/b\\c:d*e?f\"g<h>i|j", "Abcdefghij" },
        { "..hidden.", "Hidden" },
        { "50%", "50" },
        { "élan-vital", "Élan vital" },
        { "lapin 🐰", "Lapin 🐰" },
        { "bad\ud800half", "Badhalf" },
        { "tab\u0001\u007fbell", "Tabbell" },
        { "", PictureFileName.Fallback },
        { null, PictureFileName.Fallback },
        { " - _ ", PictureFileName.Fallback },
        { new string('x', 100), "X" + new string('x', PictureFileName.MaxNameLength - 1) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_picture_name_becomes_words_a_file_system_takes(string? name, string expected) =>
        Assert.Equal(expected, PictureFileName.Readable(name));

    [Fact]
    public void The_name_carries_the_date_and_the_time_without_colons() =>
        Assert.Equal("Happy cat 2027-01-04 17.30.05", PictureFileName.For("happy-cat", _when));

    [Fact]
    public void A_taken_name_is_numbered_and_what_held_it_stays_as_it_was()
    {
        var name = PictureFileName.For("happy-cat", _when);
        File.WriteAllText(Path.Combine(_temp.Path, name + ".png"), "kept");
        // A folder holds number 2, so looking for files alone would not see that it is taken.
        Directory.CreateDirectory(Path.Combine(_temp.Path, name + " (2).png"));

        var made = PictureFileName.WriteNew(_temp.Path, name, [1, 2, 3]);

        Assert.Equal(name + " (3).png", Path.GetFileName(made));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(made));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_temp.Path, name + ".png")));
    }

    public void Dispose() => _temp.Dispose();
}
