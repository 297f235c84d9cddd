using System.Runtime.InteropServices;
using SkiaSharp;

namespace Colvia.Authoring.Pictures;

/// <summary>How a PNG or JPEG page comes in: decoded no larger than it must be, scaled to a working size, on white.</summary>
internal static class PageDecoder
{
    /// <summary>The picture scaled to <paramref name="sw"/> × <paramref name="sh"/> over white, as RGBA bytes, rows top-down.</summary>
    public static byte[] OnWhite(SKCodec codec, int sw, int sh)
    {
        // The smallest size the decoder offers that is still at least the working size: a large JPEG decodes straight
        // to an eighth, a quarter or a half of itself.
        var size = codec.Info.Size;
        for (var eighths = 1; eighths < 8; eighths++)
        {
            var offered = codec.GetScaledDimensions(eighths / 8f);
            if (offered.Width >= sw && offered.Height >= sh)
            {
                size = offered;
                break;
            }
        }

        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(info);
        var result = codec.GetPixels(info, decoded.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            throw new FormatException("The picture cannot be decoded (" + result + ").");
        }

        var rgba = new byte[sw * sh * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul), handle.AddrOfPinnedObject(), sw * 4);
            surface.Canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(decoded);
            // Mipmaps only help a picture drawn smaller; building them for one drawn larger costs more than the drawing.
            var mipmaps = size.Width > sw ? SKMipmapMode.Linear : SKMipmapMode.None;
            surface.Canvas.DrawImage(image, SKRect.Create(0, 0, sw, sh), new SKSamplingOptions(SKFilterMode.Linear, mipmaps));
            surface.Canvas.Flush();
        }
        finally
        {
            handle.Free();
        }

        return rgba;
    }
}
