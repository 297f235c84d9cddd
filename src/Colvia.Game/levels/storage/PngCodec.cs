using System.Runtime.InteropServices;
using SkiaSharp;

namespace Colvia.Data;

/// <summary>PNG bytes to and from straight-alpha RGBA pixels whose rows run bottom-up, as our textures hold them.</summary>
internal static class PngCodec
{
    /// <summary>Encodes RGBA pixels (rows bottom-up) as an 8-bit PNG with alpha.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> bottomUpRgba, int width, int height)
    {
        var topDown = FlipRows(bottomUpRgba, width * 4, height);
        var handle = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                ?? throw new InvalidOperationException("PNG encoding failed.");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Decodes PNG (or any image Skia reads) bytes; false when they are not an image.</summary>
    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] bottomUpRgba)
    {
        width = 0;
        height = 0;
        bottomUpRgba = [];
        if (bytes.Length == 0)
        {
            return false;
        }

        using var codec = SKCodec.Create(new MemoryStream(bytes, writable: false));
        if (codec is null)
        {
            return false;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var topDown = new byte[info.BytesSize];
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

        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            return false;
        }

        width = info.Width;
        height = info.Height;
        bottomUpRgba = FlipRows(topDown, width * 4, height);
        return result == SKCodecResult.Success;
    }

    private static byte[] FlipRows(ReadOnlySpan<byte> source, int rowBytes, int rows)
    {
        var flipped = new byte[rowBytes * rows];
        for (var y = 0; y < rows; y++)
        {
            source.Slice(y * rowBytes, rowBytes).CopyTo(flipped.AsSpan((rows - 1 - y) * rowBytes, rowBytes));
        }

        return flipped;
    }
}
