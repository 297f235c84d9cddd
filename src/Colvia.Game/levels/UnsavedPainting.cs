using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Data;

/// <summary>
/// The part images of a save that could not reach the disk, kept so that reopening the picture shows the
/// painting and the next leave or done can save it again; with them the thumbnail's file bytes, which the level
/// end and the menu show meanwhile.
/// </summary>
internal sealed class UnsavedPainting(UnsavedPainting.Image?[] parts, byte[]? thumbnail = null)
{
    public int PartCount => parts.Length;

    /// <summary>The thumbnail as its file would hold it, or null when it was never encoded.</summary>
    public byte[]? Thumbnail => thumbnail;

    /// <summary>A new texture of the kept thumbnail (the caller owns it), at half size when <paramref name="halved"/>; null without one.</summary>
    public Texture? ThumbnailTexture(bool halved)
    {
        if (thumbnail is null)
        {
            return null;
        }

        var decoded = halved
            ? PngCodec.TryDecodeHalved(thumbnail, ImageLimits.Any, out var w, out var h, out var pixels, out var reason)
            : PngCodec.TryDecode(thumbnail, ImageLimits.Any, out w, out h, out pixels, out reason);
        if (!decoded)
        {
            Log.Warning("The thumbnail kept in memory could not be read back (" + reason + "); the default one is shown.");
            return null;
        }

        return new Texture(w, h, pixels) { Name = "unsaved thumbnail" };
    }

    /// <summary>Part <paramref name="index"/>'s kept image, or null when none fits the shape.</summary>
    public Image? Part(int index, SavedPartShape? shape)
    {
        if (index < 0 || index >= parts.Length || parts[index] is not { } image)
        {
            return null;
        }

        if (shape is { } s && (s.PartCount != parts.Length || (s.ExactSize && s.Width > 0 && (s.Width, s.Height) != (image.Width, image.Height))))
        {
            return null;
        }

        return image;
    }

    /// <summary>RGBA pixels, rows bottom-up; never written to once kept.</summary>
    public sealed record Image(int Width, int Height, byte[] Pixels)
    {
        /// <summary>A new texture holding a copy of the pixels (the caller may write or destroy it).</summary>
        public Texture ToTexture(string name)
        {
            var texture = new Texture(Width, Height) { Name = name };
            Pixels.CopyTo(texture.RawData);
            texture.Apply();
            return texture;
        }

        /// <summary>A new paint target holding the pixels, written straight into its tiles.</summary>
        public RenderTarget ToPaintTarget(string name)
        {
            var target = PaintPass.CreatePaintTarget(Width, Height);
            target.Name = name;

            // Read in place: the kept pixels are never written.
            var view = new Texture(Width, Height, Pixels);
            Graphics.Copy(view, target);
            EngineObject.Destroy(view);
            return target;
        }
    }
}
