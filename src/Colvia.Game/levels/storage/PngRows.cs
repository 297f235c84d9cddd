using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Colvia.Data;

/// <summary>
/// The rows of a PNG file as we write them (8-bit RGBA, not interlaced, every chunk whole and its checksum right), read
/// one at a time from the top with two rows of memory, so a saved painting can go straight into its tiles. Any other
/// file is left to Skia's decoder: <see cref="TryOpen"/> answers null for it.
/// </summary>
internal sealed class PngRows : IDisposable
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Chunks that never change what the pixels decode to; any other (a colour profile, gamma) goes to Skia.
    private static readonly string[] _harmless = ["sBIT", "pHYs", "tIME", "tEXt", "zTXt", "iTXt"];

    private static readonly uint[] _crcTable = MakeCrcTable();

    private readonly ZLibStream _inflater;
    private readonly int _rowBytes;
    private byte[] _previous;
    private byte[] _current;

    private PngRows(int width, int height, Stream compressed)
    {
        (Width, Height, _rowBytes) = (width, height, width * 4);
        _inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        // The extra byte holds the filter number that precedes the pixels, so a row 100 pixels
        // wide takes 401 bytes.
        _previous = new byte[_rowBytes + 1];
        _current = new byte[_rowBytes + 1];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The row reader of a file in our own layout, or null for any other (or damaged) file.</summary>
    public static PngRows? TryOpen(byte[] bytes)
    {
        if (bytes.Length < _signature.Length || !bytes.AsSpan(0, _signature.Length).SequenceEqual(_signature))
        {
            return null;
        }

        var data = new List<(int Offset, int Length)>();
        int width = 0, height = 0;
        for (var at = _signature.Length; ;)
        {
            if (NextChunk(bytes, at) is not { } chunk)
            {
                return null;
            }

            switch (chunk.Type)
            {
                case "IHDR" when at == _signature.Length && chunk.Length == 13:
                    if (!TryReadHeader(bytes.AsSpan(chunk.Body, chunk.Length), out width, out height))
                    {
                        return null;
                    }

                    break;
                case "IDAT" when width > 0:
                    data.Add((chunk.Body, chunk.Length));
                    break;
                case "IEND" when width > 0:
                    return data.Count == 0 ? null : new PngRows(width, height, new ChunkDataStream(bytes, data));
                default:
                    if (width == 0 || !_harmless.Contains(chunk.Type))
                    {
                        return null;
                    }

                    break;
            }

            at = chunk.Body + chunk.Length + 4;
        }
    }

    // The chunk at the offset when its length fits the file and its check sum matches, else null.
    private static (string Type, int Body, int Length)? NextChunk(byte[] bytes, int at)
    {
        if (bytes.Length - at < 12)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
        if (length < 0 || length > bytes.Length - at - 12 || Crc(bytes.AsSpan(at + 4, length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + length)))
        {
            return null;
        }

        return (System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4), at + 8, length);
    }

    // Our own layout only: 8-bit RGBA, no interlacing, of a size.
    private static bool TryReadHeader(ReadOnlySpan<byte> body, out int width, out int height)
    {
        (width, height) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]));
        return body[8..].SequenceEqual(new byte[] { 8, 6, 0, 0, 0 }) && width > 0 && height > 0;
    }

    /// <summary>Reads the next row (from the top) into <paramref name="rgba"/> (Width x 4 bytes); false when the data is damaged or ends early.</summary>
    public bool TryRead(Span<byte> rgba)
    {
        try
        {
            // The inflater may hand out fewer bytes than asked for, so this keeps reading until
            // the row is full. A short count means the data ended early.
            if (_inflater.ReadAtLeast(_current, _current.Length, throwOnEndOfStream: false) < _current.Length)
            {
                return false;
            }
        }
        catch (InvalidDataException)
        {
            return false;
        }

        // Above the first row lies a row of zeros.
        var row = _current.AsSpan(1);
        // The row above must already be unfiltered, which holds because the buffers are swapped
        // only after a row succeeds.
        if (!Unfilter(_current[0], row, _previous.AsSpan(1)))
        {
            return false;
        }

        // A destination shorter than Width x 4 bytes makes this throw. The swap that follows turns
        // this row into the next one's row above and frees the older buffer for overwriting.
        row.CopyTo(rgba);
        (_previous, _current) = (_current, _previous);
        return true;
    }

    public void Dispose() => _inflater.Dispose();

    /// <summary>
    /// Restores a row in place. Sums wrap at 256, so 250 + 10 gives 4. Filters that look left must
    /// run from left to right, because they need bytes that are already restored.
    /// </summary>
    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        const int bpp = 4;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first pixel has no left neighbour and stays as stored.
                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                return true;
            case 2:
                var i2 = 0;
                // This filter looks only at the row above, so many bytes can be added at once.
                // With 32-byte vectors and a 100-byte row, three steps cover 96 bytes and the loop
                // below does the last 4.
                for (; i2 <= row.Length - Vector<byte>.Count; i2 += Vector<byte>.Count)
                {
                    (new Vector<byte>(row[i2..]) + new Vector<byte>(above[i2..])).CopyTo(row[i2..]);
                }

                for (; i2 < row.Length; i2++)
                {
                    row[i2] += above[i2];
                }

                return true;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= bpp ? row[i - bpp] : 0;
                    // The sum is an int, so 255 + 255 is halved to 255 instead of wrapping first.
                    row[i] += (byte)((left + above[i]) >> 1);
                }

                return true;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    // Picks whichever of left, above and above-left is nearest to a + b - c, ties
                    // going in that order. With a = 10, b = 20 and c = 12, p is 18, the distances
                    // are 8, 2 and 6, and b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>The checksum of a chunk's type and body.</summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, lowest bit first. For 128, seven shifts
    /// bring it to 1 and the eighth leaves the polynomial itself.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>The bodies of the image data chunks, read as one stream.</summary>
    private sealed class ChunkDataStream(byte[] bytes, List<(int Offset, int Length)> chunks) : Stream
    {
        /// <summary>
        /// The read position: the index of the current chunk and the bytes already taken from it.
        /// </summary>
        private int _chunk;
        private int _within;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Steps over used-up chunks and also empty ones, for which a result of 0 would look
            // like the end of the stream.
            while (_chunk < chunks.Count && _within == chunks[_chunk].Length)
            {
                (_chunk, _within) = (_chunk + 1, 0);
            }

            if (_chunk == chunks.Count || buffer.IsEmpty)
            {
                return 0;
            }

            var (start, length) = chunks[_chunk];
            // A read stops at the end of a chunk even when the buffer has room left.
            var n = Math.Min(buffer.Length, length - _within);
            bytes.AsSpan(start + _within, n).CopyTo(buffer);
            _within += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
