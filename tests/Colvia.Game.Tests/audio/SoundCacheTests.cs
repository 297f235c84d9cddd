/*
 * Writes a small made-up set of sounds to a cache file in the test's own temporary folder and
 * reads it back. An intact file must return every sound exactly. A damaged or missing file must
 * read as null, so a caller has to be ready for no cache at all.
 */
using Colvia.Testing;
using QumoTools.AudioManagement;

namespace Colvia.Game.Tests.Audio;

public sealed class SoundCacheTests : WorldTest
{
    // A few samples of its own for every sound of the list, each set unlike the others.
    private static readonly GameSounds.Rendered _small = new(GameSounds.Recipes.Select((_, i) => Enumerable.Range(0, i + 1).Select(k => ((k * 0.1f) - (i * 0.15f)) % 1f).ToArray()).ToArray());

    private string Folder => Path.Combine(Temp.Path, "cache");

    /// <summary>
    /// This property hides the File class inside the test, hence the full System.IO.File in the
    /// calls below.
    /// </summary>
    private string File => Path.Combine(Folder, SoundCache.FileName);

    [Fact]
    public void Every_sound_of_the_list_reads_back_exactly_from_the_cache()
    {
        SoundCache.Write(Folder, _small);
        var read = SoundCache.Read(Folder)!;

        Assert.Equal(GameSounds.Recipes.Count, read.Samples.Count);
        foreach (var recipe in GameSounds.Recipes)
        {
            Assert.Equal(_small.Of(recipe.Name), read.Of(recipe.Name));
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("longer")]
    [InlineData("version")]
    [InlineData("another build")]
    [InlineData("huge length")]
    [InlineData("not a number")]
    [InlineData("empty")]
    public void A_cache_file_that_does_not_fit_is_ignored(string fault)
    {
        SoundCache.Write(Folder, _small);
        var bytes = System.IO.File.ReadAllBytes(File);
        // These faults change the size: three bytes fewer cut the last four-byte sample short, and
        // four more leave one sample's worth over.
        bytes = fault switch
        {
            "truncated" => bytes[..^3],
            "longer" => [.. bytes, 0, 0, 0, 0],
            "empty" => [],
            _ => bytes,
        };
        if (fault == "version")
        {
            // Flipping bits with XOR changes the byte whatever it held, and the file's size stays
            // right.
            bytes[4] ^= 0x7f;
        }
        else if (fault == "another build")
        {
            bytes[12] ^= 0x01;
        }
        else if (fault == "huge length")
        {
            // Claims far more samples than the file holds; the reader must answer null rather than
            // throw.
            BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 28);
        }
        else if (fault == "not a number")
        {
            // Overwrites the final four bytes, so a check of the size alone would let this file
            // through.
            BitConverter.GetBytes(float.NaN).CopyTo(bytes, bytes.Length - 4);
        }

        System.IO.File.WriteAllBytes(File, bytes);

        Assert.Null(SoundCache.Read(Folder));
    }

    [Fact]
    public void No_cache_yet_reads_as_none_without_a_warning()
    {
        Assert.Null(SoundCache.Read(Folder));
        Assert.Empty(Warnings);
    }
}
