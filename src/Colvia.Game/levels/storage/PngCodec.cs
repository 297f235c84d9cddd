using System.Buffers;
using System.Runtime.InteropServices;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using SkiaSharp;

namespace Colvia.Data;

/// <summary>PNG bytes to and from straight-alpha RGBA pixels whose rows run bottom-up, as our textures hold them.</summary>
internal static class PngCodec
{
    /// <summary>Writes straight-alpha RGBA pixels into <paramref name="topDownRgba"/>, top row first.</summary>
    public delegate void TopDownWriter(Span<byte> topDownRgba);

    /// <summary>Encodes RGBA pixels (rows bottom-up) as an 8-bit PNG with alpha.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> bottomUpRgba, int width, int height)
    {
        var rowBytes = width * 4;
        if (bottomUpRgba.Length < rowBytes * height)
        {
            throw new ArgumentException($"{width} x {height} RGBA pixels need {rowBytes * height} bytes, not {bottomUpRgba.Length}.", nameof(bottomUpRgba));
        }

        using var pixels = new EncodeBuffer(width, height);
        var rows = pixels.Span;
        for (var y = 0; y < height; y++)
        {
            bottomUpRgba.Slice(y * rowBytes, rowBytes).CopyTo(rows.Slice((height - 1 - y) * rowBytes, rowBytes));
        }

        return pixels.Encode();
    }

    /// <summary>Encodes the RGBA pixels <paramref name="writePixels"/> puts in, top row first as PNG stores them.</summary>
    public static byte[] EncodeTopDown(int width, int height, TopDownWriter writePixels)
    {
        using var pixels = new EncodeBuffer(width, height);
        writePixels(pixels.Span);
        return pixels.Encode();
    }

    /// <summary>Decodes image bytes of any size up to <see cref="ImageLimits.MaxSide"/> a side; false when they are not such an image.</summary>
    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] bottomUpRgba) =>
        TryDecode(bytes, ImageLimits.Any, out width, out height, out bottomUpRgba, out _);

    /// <summary>
    /// Decodes PNG (or any image Skia reads) bytes whose header passes <paramref name="limits"/>; false with the
    /// reason when they are not an image or declare a size the limits refuse. Nothing is allocated for the pixels
    /// before the header has been checked.
    /// </summary>
    public static bool TryDecode(byte[] bytes, ImageLimits limits, out int width, out int height, out byte[] bottomUpRgba, out string reason) =>
        TryDecode(bytes, limits, new WholeImage(), out width, out height, out bottomUpRgba, out reason);

    /// <summary>
    /// As <see cref="TryDecode(byte[], ImageLimits, out int, out int, out byte[], out string)"/>, at half the width and
    /// height (each pixel the mean of two by two, the last row or column of an odd side left out), without the whole
    /// image in between; an image less than two pixels on a side comes whole.
    /// </summary>
    public static bool TryDecodeHalved(byte[] bytes, ImageLimits limits, out int width, out int height, out byte[] bottomUpRgba, out string reason) =>
        TryDecode(bytes, limits, new HalvedImage(), out width, out height, out bottomUpRgba, out reason);

    private static bool TryDecode(byte[] bytes, ImageLimits limits, WholeImage rows, out int width, out int height, out byte[] bottomUpRgba, out string reason)
    {
        var decoded = TryDecode(bytes, limits, rows, out reason);
        (width, height, bottomUpRgba) = decoded ? (rows.Width, rows.Height, rows.Pixels) : (0, 0, []);
        return decoded;
    }

    /// <summary>
    /// As <see cref="TryDecode(byte[], ImageLimits, out int, out int, out byte[], out string)"/>, straight into the tiles
    /// of a new target from <paramref name="makeTarget"/> (given the width and height), one tile row at a time, so no
    /// whole picture is written in between; the target is destroyed again when the image cannot be decoded.
    /// </summary>
    public static bool TryDecode(byte[] bytes, ImageLimits limits, Func<int, int, RenderTarget> makeTarget, out RenderTarget? target, out string reason)
    {
        var rows = new TileRows(makeTarget);
        var decoded = false;
        try
        {
            decoded = TryDecode(bytes, limits, rows, out reason);
        }
        finally
        {
            rows.Finish(decoded);
        }

        target = decoded ? rows.Target : null;
        return decoded;
    }

    private static bool TryDecode(byte[] bytes, ImageLimits limits, IRowSink sink, out string reason)
    {
        reason = "";
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }

        using var rows = PngRows.TryOpen(bytes);
        using var codec = rows is null ? SKCodec.Create(new MemoryStream(bytes, writable: false)) : null;
        if (rows is null && codec is null)
        {
            reason = "it is not an image";
            return false;
        }

        var (w, h) = rows is not null ? (rows.Width, rows.Height) : (codec!.Info.Width, codec.Info.Height);
        if (limits.Refuses(w, h) is { } refusal)
        {
            reason = refusal;
            return false;
        }

        sink.Begin(w, h);
        var result = rows is not null ? DecodeByRows(rows, sink) : DecodeWhole(codec!, new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), sink, h, w * 4);
        if (result != SKCodecResult.Success)
        {
            // A truncated file would show a part half painted and half blank.
            reason = "it could not be decoded (" + result + ")";
            return false;
        }

        return true;
    }

    // Our own files row by row from the top, each row decoded where it belongs (rows of our pictures run bottom-up).
    private static SKCodecResult DecodeByRows(PngRows rows, IRowSink sink)
    {
        for (var y = 0; y < rows.Height; y++)
        {
            var (array, offset) = sink.Row(y);
            if (!rows.TryRead(array.AsSpan(offset, rows.Width * 4)))
            {
                return SKCodecResult.IncompleteInput;
            }

            sink.RowDone(y);
        }

        return SKCodecResult.Success;
    }

    // Any other image: Skia decodes the whole of it first, then its rows are handed on.
    private static SKCodecResult DecodeWhole(SKCodec codec, SKImageInfo info, IRowSink sink, int height, int rowBytes)
    {
        var topDown = new byte[(long)rowBytes * height];
        var handle = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        SKCodecResult result;
        try
        {
            result = codec.GetPixels(info, handle.AddrOfPinnedObject());
        }
        finally
        {
            handle.Free();
        }

        if (result != SKCodecResult.Success)
        {
            return result;
        }

        for (var y = 0; y < height; y++)
        {
            var (array, offset) = sink.Row(y);
            topDown.AsSpan(y * rowBytes, rowBytes).CopyTo(array.AsSpan(offset, rowBytes));
            sink.RowDone(y);
        }

        return SKCodecResult.Success;
    }

    /// <summary>Where decoded rows go: <see cref="Row"/> names the place of row y counted from the top.</summary>
    private interface IRowSink
    {
        void Begin(int width, int height);

        (byte[] Array, int Offset) Row(int topDownY);

        void RowDone(int topDownY);
    }

    /// <summary>All rows, bottom-up, in one array.</summary>
    private class WholeImage : IRowSink
    {
        public int Width { get; protected set; }

        public int Height { get; protected set; }

        public byte[] Pixels { get; protected set; } = [];

        public virtual void Begin(int width, int height) => (Width, Height, Pixels) = (width, height, GC.AllocateUninitializedArray<byte>(width * height * 4));

        public virtual (byte[] Array, int Offset) Row(int topDownY) => (Pixels, (Height - 1 - topDownY) * Width * 4);

        public virtual void RowDone(int topDownY)
        {
        }
    }

    /// <summary>Each two rows averaged two pixels by two into one row of an image half the size, bottom-up in one array.</summary>
    private sealed class HalvedImage : WholeImage
    {
        private byte[] _pair = [];
        private int _sourceRowBytes;
        private bool _whole;

        public override void Begin(int width, int height)
        {
            _whole = width < 2 || height < 2;
            if (_whole)
            {
                base.Begin(width, height);
                return;
            }

            (Width, Height, Pixels) = (width / 2, height / 2, GC.AllocateUninitializedArray<byte>(width / 2 * (height / 2) * 4));
            _sourceRowBytes = width * 4;
            _pair = new byte[2 * _sourceRowBytes];
        }

        public override (byte[] Array, int Offset) Row(int topDownY) => _whole ? base.Row(topDownY) : (_pair, topDownY % 2 * _sourceRowBytes);

        public override void RowDone(int topDownY)
        {
            if (_whole || topDownY % 2 == 0 || topDownY / 2 >= Height)
            {
                return;
            }

            var upper = _pair.AsSpan(0, _sourceRowBytes);
            var lower = _pair.AsSpan(_sourceRowBytes, _sourceRowBytes);
            var row = Pixels.AsSpan((Height - 1 - (topDownY / 2)) * Width * 4, Width * 4);
            for (var x = 0; x < Width; x++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var i = (8 * x) + c;
                    row[(4 * x) + c] = (byte)((upper[i] + upper[i + 4] + lower[i] + lower[i + 4] + 2) >> 2);
                }
            }
        }
    }

    /// <summary>One tile row's rows at a time (bottom-up within it), written into the target's tiles once complete.</summary>
    private sealed class TileRows(Func<int, int, RenderTarget> makeTarget) : IRowSink
    {
        private byte[] _band = [];
        private int _width;
        private int _height;

        public RenderTarget? Target { get; private set; }

        public void Begin(int width, int height)
        {
            (_width, _height) = (width, height);
            Target = makeTarget(width, height);
            _band = ArrayPool<byte>.Shared.Rent(width * RenderTarget.TileSize * 4);
        }

        public (byte[] Array, int Offset) Row(int topDownY)
        {
            var (y, bandBottom, _) = Place(topDownY);
            return (_band, (y - bandBottom) * _width * 4);
        }

        public void RowDone(int topDownY)
        {
            var (y, bandBottom, tileRow) = Place(topDownY);
            if (y == bandBottom)
            {
                Target!.WriteTileRow(tileRow, _band);
            }
        }

        public void Finish(bool decoded)
        {
            if (_band.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_band);
                _band = [];
            }

            if (!decoded && Target is not null)
            {
                EngineObject.Destroy(Target);
                Target = null;
            }
        }

        // The target row, the bottom row of its tile row, and the tile row of a row counted from the top.
        private (int Y, int BandBottom, int TileRow) Place(int topDownY)
        {
            var y = _height - 1 - topDownY;
            var tileRow = y / RenderTarget.TileSize;
            return (y, tileRow * RenderTarget.TileSize, tileRow);
        }
    }

    /// <summary>
    /// The pixels on their way to the encoder, held outside the managed heap and only while encoding: a large picture's
    /// go straight back to the system when done, instead of waiting in the heap for its next full collection.
    /// </summary>
    private sealed class EncodeBuffer : IDisposable
    {
        private readonly SKBitmap _bitmap;
        private readonly SKPixmap _pixmap;

        public EncodeBuffer(int width, int height)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
            _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            if (_bitmap.GetPixels() == IntPtr.Zero || _bitmap.RowBytes != width * 4)
            {
                _bitmap.Dispose();
                throw new InvalidOperationException($"No room for the {width} x {height} pixels to encode.");
            }

            _pixmap = _bitmap.PeekPixels();
        }

        public Span<byte> Span => _pixmap.GetPixelSpan<byte>();

        public byte[] Encode()
        {
            using var data = _pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                ?? throw new InvalidOperationException("PNG encoding failed.");
            return data.ToArray();
        }

        public void Dispose()
        {
            _pixmap.Dispose();
            _bitmap.Dispose();
        }
    }
}
