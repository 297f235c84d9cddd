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

    /// <summary>Decodes image bytes of any size up to <see cref="ImageLimits.MaxSide"/> a side; false when they are not such an image.</summary>
    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] bottomUpRgba) =>
        TryDecode(bytes, ImageLimits.Any, out width, out height, out bottomUpRgba, out _);

    /// <summary>
    /// Decodes PNG (or any image Skia reads) bytes whose header passes <paramref name="limits"/>; false with the
    /// reason when they are not an image or declare a size the limits refuse. Nothing is allocated for the pixels
    /// before the header has been checked.
    /// </summary>
    public static bool TryDecode(byte[] bytes, ImageLimits limits, out int width, out int height, out byte[] bottomUpRgba, out string reason)
    {
        width = 0;
        height = 0;
        bottomUpRgba = [];
        reason = "";
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }

        using var codec = SKCodec.Create(new MemoryStream(bytes, writable: false));
        if (codec is null)
        {
            reason = "it is not an image";
            return false;
        }

        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (limits.Refuses(w, h) is { } refusal)
        {
            reason = refusal;
            return false;
        }

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var topDown = new byte[(long)w * h * 4];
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
            // A truncated file would show a part half painted and half blank.
            reason = "it could not be decoded (" + result + ")";
            return false;
        }

        width = w;
        height = h;
        bottomUpRgba = FlipRows(topDown, width * 4, height);
        return true;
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
