/*
 * Checks the PNG codec against Skia and against itself: decoding, encoding from either row order,
 * halved decoding, and files that are damaged or laid out differently. Source pixels come from
 * seeded random generators, so a failure repeats. The codec's pixel arrays run bottom-up while PNG
 * rows run top-down, so the tests flip row indexes when they compare. The helpers at the end make
 * PNG files with Skia and build or re-sign single chunks.
 */
using System.Runtime.InteropServices;
using Colvia.Data;
using SkiaSharp;

namespace Colvia.Game.Tests.Levels;

public sealed class PngCodecTests
{
    /// <summary>
    /// Each filter type is forced alone as well as mixed, and the 1 x 1 image covers rows with no
    /// left or upper neighbour.
    /// </summary>
    public static TheoryData<SKPngEncoderFilterFlags, int, int> Files => new()
    {
        { SKPngEncoderFilterFlags.AllFilters, 150, 70 },
        { SKPngEncoderFilterFlags.None, 150, 70 },
        { SKPngEncoderFilterFlags.Sub, 150, 70 },
        { SKPngEncoderFilterFlags.Up, 33, 5 },
        { SKPngEncoderFilterFlags.Avg, 150, 70 },
        { SKPngEncoderFilterFlags.Paeth, 150, 70 },
        { SKPngEncoderFilterFlags.AllFilters, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Our_own_files_read_row_by_row_decode_exactly_as_skia_decodes_them(SKPngEncoderFilterFlags filters, int width, int height)
    {
        // Random pixels (colour kept under zero alpha too) next to flat stretches, so every filter meets both.
        var random = new Random(11);
        var topDown = new byte[width * height * 4];
        random.NextBytes(topDown);
        for (var p = 0; p < topDown.Length; p += 4)
        {
            // The left third of each row becomes opaque white: columns 0 to 49 at width 150. At
            // width 1 the third is 0, so the pixel stays random.
            if ((p / 4 % width) < width / 3)
            {
                topDown.AsSpan(p, 4).Fill(255);
            }
        }

        var png = Encode(topDown, width, height, filters);
        // Proves that the row reader accepts the file. Without this the decode below could succeed
        // through Skia and the comparison would say nothing about the reader.
        using (var rows = PngRows.TryOpen(png))
        {
            Assert.NotNull(rows);
        }

        Assert.True(PngCodec.TryDecode(png, out var w, out var h, out var bottomUp));
        Assert.Equal((width, height), (w, h));
        for (var y = 0; y < height; y++)
        {
            // Row y from the top is row height - 1 - y in the decoded array: with 70 rows, row 0
            // is compared with row 69.
            Assert.Equal(topDown.AsSpan(y * width * 4, width * 4).ToArray(), bottomUp.AsSpan((height - 1 - y) * width * 4, width * 4).ToArray());
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(33, 5)]
    [InlineData(150, 70)]
    public void Pixels_encoded_from_bottom_up_rows_or_written_top_down_decode_back_exactly(int width, int height)
    {
        // Colour under zero alpha too: the files keep straight alpha.
        var bottomUp = new byte[width * height * 4];
        new Random(5).NextBytes(bottomUp);
        var topDown = new byte[bottomUp.Length];
        for (var y = 0; y < height; y++)
        {
            bottomUp.AsSpan(y * width * 4, width * 4).CopyTo(topDown.AsSpan((height - 1 - y) * width * 4));
        }

        // Both encoders get the same picture in opposite row orders, so both files must decode to
        // the same bottom-up array. The top-down one is handed a callback that fills the rows.
        foreach (var png in new[] { PngCodec.Encode(bottomUp, width, height), PngCodec.EncodeTopDown(width, height, topDown.CopyTo) })
        {
            Assert.True(PngCodec.TryDecode(png, out var w, out var h, out var decoded));
            Assert.Equal((width, height), (w, h));
            Assert.Equal(bottomUp, decoded);
        }

        // One byte short of width * height * 4 must be refused.
        Assert.Throws<ArgumentException>(() => PngCodec.Encode(bottomUp.AsSpan(1), width, height));
    }

    [Theory]
    [InlineData(6, 4, 3, 2)]
    [InlineData(7, 5, 3, 2)]
    [InlineData(1, 6, 1, 6)]
    public void A_halved_decode_gives_the_mean_of_each_two_by_two_and_a_tiny_image_whole(int width, int height, int halfWidth, int halfHeight)
    {
        var bottomUp = new byte[width * height * 4];
        new Random(8).NextBytes(bottomUp);

        Assert.True(PngCodec.TryDecodeHalved(PngCodec.Encode(bottomUp, width, height), Colvia.Data.ImageLimits.Any, out var w, out var h, out var halved, out _));

        Assert.Equal((halfWidth, halfHeight), (w, h));
        // Only the 1 x 6 case comes here: halving would leave no column, so the image is expected
        // back at full size.
        if (halfWidth == width)
        {
            Assert.Equal(bottomUp, halved);
            return;
        }

        // Pairs of rows from the top, as the file keeps them; rows here run bottom-up.
        for (var y = 0; y < h; y++)
        {
            // With height 5, y = 1 gives rows 2 and 1; row 0, the bottom one, has no partner and
            // is left out, as is the seventh column at width 7.
            var (upper, lower) = (height - 1 - (2 * y), height - 2 - (2 * y));
            for (var x = 0; x < w * 4; x++)
            {
                var (c, px) = (x % 4, x / 4);
                int At(int row, int col) => bottomUp[(((row * width) + col) * 4) + c];
                // Adding 2 before the shift rounds to nearest with halves going up: a sum of 10 is
                // 2.5 and gives 3.
                var mean = (At(upper, 2 * px) + At(upper, (2 * px) + 1) + At(lower, 2 * px) + At(lower, (2 * px) + 1) + 2) >> 2;
                Assert.Equal(mean, halved[(((h - 1 - y) * w) * 4) + x]);
            }
        }
    }

    [Theory]
    [InlineData("a bad checksum")]
    [InlineData("damaged image data")]
    [InlineData("a colour profile")]
    public void A_file_not_in_our_layout_or_damaged_is_left_to_skia_or_refused(string fault)
    {
        var pixels = new byte[40 * 30 * 4];
        new Random(2).NextBytes(pixels);
        var png = Encode(pixels, 40, 30, SKPngEncoderFilterFlags.AllFilters);
        // This finds the chunk's type field. Its length field starts 4 bytes earlier and its data
        // 4 bytes later, so idat + 10 below is a byte inside the compressed data.
        var idat = png.AsSpan().IndexOf("IDAT"u8);
        switch (fault)
        {
            case "a bad checksum":
                png[idat + 10] ^= 0xFF;
                Assert.Null(PngRows.TryOpen(png));
                break;
            case "damaged image data":
                // Chunk checksums made right again: only the compressed data tells.
                png[idat + 10] ^= 0xFF;
                FixChecksum(png, idat - 4);
                Assert.NotNull(PngRows.TryOpen(png));
                break;
            case "a colour profile":
                var gamma = Chunk("gAMA", [0, 0, 0xB1, 0x8F]);
                // The first 33 bytes are the 8-byte signature and the 25-byte IHDR chunk, so the
                // new chunk lands directly after the header.
                png = [.. png[..33], .. gamma, .. png[33..]];
                Assert.Null(PngRows.TryOpen(png));
                Assert.True(PngCodec.TryDecode(png, out _, out _, out _));
                // This file is sound and must decode, so it skips the refusal checks that the two
                // damaged cases share.
                return;
        }

        Assert.False(PngCodec.TryDecode(png, Colvia.Data.ImageLimits.Any, out _, out _, out _, out var reason));
        Assert.StartsWith("it could not be decoded", reason, StringComparison.Ordinal);
    }

    private static byte[] Encode(byte[] topDownRgba, int width, int height, SKPngEncoderFilterFlags filters)
    {
        // Skia reads the pixels through a raw address, so the array must stay pinned until the
        // pixmap and the encoded data are disposed, which happens before the finally block runs.
        var handle = GCHandle.Alloc(topDownRgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(filters, 6))!;
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    private static byte[] Chunk(string type, byte[] body)
    {
        // The 12 extra bytes are length, type and checksum, 4 each. The length must be written
        // before the checksum, because FixChecksum reads it.
        var chunk = new byte[body.Length + 12];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        FixChecksum(chunk, 0);
        return chunk;
    }

    private static void FixChecksum(byte[] png, int chunkStart)
    {
        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunkStart));
        // The checksum covers type and body but not the length field: for a 4-byte body it spans 8
        // bytes from offset 4 and is stored at offset 12.
        var crc = PngRows.Crc(png.AsSpan(chunkStart + 4, length + 4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(chunkStart + 8 + length), crc);
    }
}
