using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Colvia.Data;
using Colvia.Engine;

namespace QumoTools.AudioManagement;

/// <summary>
/// The rendered sounds kept in the data folder's cache, so later starts read them instead of making them.
/// The file is checked (magic, version, every length, the exact size) before anything is allocated; a file
/// that does not match is ignored and made again. The file names the build of the game that made it, so
/// a changed synthesiser (any new build) makes its sounds again once.
/// </summary>
internal static class SoundCache
{
    /// <summary>The layout of the file.</summary>
    public const int Version = 2;
    public const string FileName = "sounds.bin";

    /// <summary>No clip of the game is longer than a minute at the music rate.</summary>
    public const int MaxSamplesPerClip = 60 * 48000;

    private const int BuildBytes = 16;
    private static readonly int _clipCount = GameSounds.Recipes.Count;
    private static readonly int _headerBytes = 12 + BuildBytes + (_clipCount * 4);
    private static readonly int _magic = BinaryPrimitives.ReadInt32LittleEndian("CVSN"u8);
    private static readonly byte[] _build = typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, ".cache", "sounds");

    /// <summary>The cached sounds, or null when there are none that fit this version.</summary>
    public static GameSounds.Rendered? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ClipLengths(file) is { } lengths && ReadClips(file, lengths) is { } clips ? new GameSounds.Rendered(clips) : null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cached sounds '{path}' could not be read ({e.Message}); they are made again.");
            return null;
        }
    }

    /// <summary>Each clip's length from a header of this version and build, or null when the header or the file's size does not fit.</summary>
    private static int[]? ClipLengths(FileStream file)
    {
        Span<byte> header = stackalloc byte[_headerBytes];
        if (file.Length < _headerBytes || file.ReadAtLeast(header, _headerBytes, throwOnEndOfStream: false) != _headerBytes)
        {
            return null;
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(header) != _magic
            || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Version
            || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != _clipCount
            || !header.Slice(12, BuildBytes).SequenceEqual(_build))
        {
            return null;
        }

        var lengths = new int[_clipCount];
        long total = 0;
        for (var i = 0; i < _clipCount; i++)
        {
            lengths[i] = BinaryPrimitives.ReadInt32LittleEndian(header[(12 + BuildBytes + (4 * i))..]);
            if (lengths[i] is <= 0 or > MaxSamplesPerClip)
            {
                return null;
            }

            total += lengths[i];
        }

        return file.Length == _headerBytes + (total * sizeof(float)) ? lengths : null;
    }

    /// <summary>The clips' samples after the header, or null when one is not a finite sample of -1 to 1.</summary>
    private static float[][]? ReadClips(FileStream file, int[] lengths)
    {
        var clips = new float[_clipCount][];
        for (var i = 0; i < _clipCount; i++)
        {
            clips[i] = new float[lengths[i]];
            file.ReadExactly(MemoryMarshal.AsBytes(clips[i].AsSpan()));
            if (!BitConverter.IsLittleEndian)
            {
                return null;
            }

            foreach (var v in clips[i])
            {
                if (!float.IsFinite(v) || Math.Abs(v) > 1)
                {
                    return null;
                }
            }
        }

        return clips;
    }

    /// <summary>Writes the sounds to the cache; a failure costs only a later start's time.</summary>
    public static void Write(string folder, GameSounds.Rendered sounds)
    {
        var clips = sounds.Samples;
        if (clips.Count != _clipCount)
        {
            throw new ArgumentException($"{clips.Count} sounds given, the game has {_clipCount}", nameof(sounds));
        }

        var bytes = new byte[_headerBytes + (clips.Sum(c => (long)c.Length) * sizeof(float))];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, _magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), _clipCount);
        _build.CopyTo(bytes, 12);
        var at = _headerBytes;
        for (var i = 0; i < _clipCount; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + BuildBytes + (4 * i)), clips[i].Length);
            MemoryMarshal.AsBytes(clips[i].AsSpan()).CopyTo(bytes.AsSpan(at));
            at += clips[i].Length * sizeof(float);
        }

        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(folder, FileName), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sounds could not be kept in the cache '{folder}': {e.Message}");
        }
    }
}
