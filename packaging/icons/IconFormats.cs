using System.Buffers.Binary;
using System.Text;

namespace Colvia.Icons;

/// <summary>The three container formats the platforms want, each holding images we rendered.</summary>
internal static class IconFormats
{
    /// <summary>Windows .ico with PNG entries (read by Windows since Vista and by the compiler's icon resource).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + (16 * images.Count);
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            w.Write(png);
        }

        return stream.ToArray();
    }

    /// <summary>macOS .icns of PNG entries; a size serves each slot that takes it (32 is also 16 at twice the density).</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var slots = new Dictionary<int, string[]>
        {
            [16] = ["icp4"],
            [32] = ["icp5", "ic11"],
            [64] = ["icp6", "ic12"],
            [128] = ["ic07"],
            [256] = ["ic08", "ic13"],
            [512] = ["ic09", "ic14"],
            [1024] = ["ic10"],
        };
        var entries = images.SelectMany(i => slots.GetValueOrDefault(i.Size, []).Select(type => (Type: type, i.Png))).ToList();
        var total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }

        return bytes;
    }

    /// <summary>A 32-bit BMP with an alpha mask (version 5 header), the form SDL's bitmap reader keeps transparent.</summary>
    public static byte[] Bmp(int size, byte[] rgba)
    {
        const int fileHeader = 14, infoHeader = 124;
        var pixels = size * size * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("BM"u8);
        w.Write(fileHeader + infoHeader + pixels);
        w.Write(0);
        w.Write(fileHeader + infoHeader);
        w.Write(infoHeader);
        w.Write(size);
        w.Write(size); // positive: bottom row first
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(3); // bit fields
        w.Write(pixels);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(0x00FF0000);
        w.Write(0x0000FF00);
        w.Write(0x000000FF);
        w.Write(unchecked((int)0xFF000000));
        w.Write(0x73524742); // 'sRGB'
        w.Write(new byte[36 + 12]); // end points and gamma, unused for sRGB
        w.Write(4); // rendering intent: images
        w.Write(new byte[12]); // no profile
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                w.Write(rgba[i + 2]);
                w.Write(rgba[i + 1]);
                w.Write(rgba[i]);
                w.Write(rgba[i + 3]);
            }
        }

        return stream.ToArray();
    }
}
