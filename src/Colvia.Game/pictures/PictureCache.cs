using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using Colvia.Data;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Authoring.Pictures;

/// <summary>
/// Rasterised pictures kept on disk, keyed by the hash of the drawing's bytes (and the format below), so a
/// drawing is parsed and rasterised once; an edited drawing gets a new key and the old entry is ignored.
/// </summary>
internal sealed class PictureCache
{
    // Bump when the rasteriser or the layout below changes.
    private const int FormatVersion = 4;
    private const uint Magic = 0x4C505643; // "CVPL"

    private readonly string _folder;

    public PictureCache(string folder) => _folder = folder;

    /// <summary>The key of a drawing: its content hash and the cache format.</summary>
    public static string KeyOf(byte[] svgBytes) => Convert.ToHexStringLower(SHA256.HashData(svgBytes)) + "-v" + FormatVersion;

    /// <summary>The cached model for the key, or null when there is none or it cannot be read.</summary>
    public PictureModel? TryLoadModel(string key)
    {
        var path = Path.Combine(_folder, key + ".layers");
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var file = File.OpenRead(path);
            using var zip = new ZLibStream(file, CompressionMode.Decompress);
            using var reader = new BinaryReader(new BufferedStream(zip, 1 << 16));
            return Read(reader);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException)
        {
            Log.Warning("Picture cache entry '" + path + "' is unreadable and will be rebuilt: " + e.Message);
            return null;
        }
    }

    /// <summary>Stores a model; a failure only costs the next start a rebuild.</summary>
    public void StoreModel(string key, PictureModel model)
    {
        var buffer = new MemoryStream();
        using (var zip = new ZLibStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        using (var writer = new BinaryWriter(zip))
        {
            Write(writer, model);
        }

        Store(key + ".layers", buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>The cached PNG of the default thumbnail, or null.</summary>
    public byte[]? TryLoadThumbnail(string key)
    {
        var path = Path.Combine(_folder, key + ".thumb.png");
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Whether a default thumbnail is stored under the key.</summary>
    public bool HasThumbnail(string key) => File.Exists(Path.Combine(_folder, key + ".thumb.png"));

    /// <summary>Stores the PNG of a default thumbnail.</summary>
    public void StoreThumbnail(string key, byte[] png) => Store(key + ".thumb.png", png);

    private void Store(string name, ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(_folder, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Picture cache entry '" + name + "' could not be written: " + e.Message);
        }
    }

    private static void Write(BinaryWriter w, PictureModel model)
    {
        w.Write(Magic);
        w.Write(model.Regions.Length);
        foreach (var r in model.Regions)
        {
            w.Write(r.Name);
            w.Write(r.Width);
            w.Write(r.Height);
            w.Write(r.Center.X);
            w.Write(r.Center.Y);
            w.Write(r.Alpha);
            w.Write(r.Contours.Length);
            foreach (var contour in r.Contours)
            {
                w.Write(contour.Length);
                foreach (var p in contour)
                {
                    w.Write(p.X);
                    w.Write(p.Y);
                }
            }
        }

        w.Write(model.OutlineWidth);
        w.Write(model.OutlineHeight);
        w.Write(model.OutlineInk is not null);
        w.Write(model.OutlineInk?.Packed ?? 0u);
        w.Write(model.Outline);
        w.Write(Magic);
    }

    private static PictureModel Read(BinaryReader r)
    {
        Expect(r.ReadUInt32() == Magic);
        var regions = new PictureRegion[Count(r, 1000)];
        for (var i = 0; i < regions.Length; i++)
        {
            var name = r.ReadString();
            var width = Count(r, 1 << 14);
            var height = Count(r, 1 << 14);
            var center = new Vector2(r.ReadSingle(), r.ReadSingle());
            var alpha = Bytes(r, width * height);
            var contours = new Vector2[Count(r, 1 << 12)][];
            for (var c = 0; c < contours.Length; c++)
            {
                contours[c] = new Vector2[Count(r, 1 << 20)];
                for (var p = 0; p < contours[c].Length; p++)
                {
                    contours[c][p] = new Vector2(r.ReadSingle(), r.ReadSingle());
                }
            }

            regions[i] = new PictureRegion(name, width, height, center, alpha, contours);
        }

        var outlineWidth = Count(r, 1 << 14);
        var outlineHeight = Count(r, 1 << 14);
        var inOneInk = r.ReadBoolean();
        var ink = Color32.FromPacked(r.ReadUInt32());
        var outline = Bytes(r, outlineWidth * outlineHeight * (inOneInk ? 1 : 4));
        Expect(r.ReadUInt32() == Magic);
        return new PictureModel(regions, outlineWidth, outlineHeight, outline, inOneInk ? ink : null);
    }

    private static byte[] Bytes(BinaryReader r, int count)
    {
        var bytes = r.ReadBytes(count);
        Expect(bytes.Length == count);
        return bytes;
    }

    private static int Count(BinaryReader r, int max)
    {
        var n = r.ReadInt32();
        Expect(n >= 0 && n <= max);
        return n;
    }

    private static void Expect(bool ok)
    {
        if (!ok)
        {
            throw new InvalidDataException("Damaged picture cache entry.");
        }
    }
}
