using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Data;

/// <summary>
/// The part images of a save that could not reach the disk, kept so that reopening the picture shows the
/// painting and the next leave or done can save it again.
/// </summary>
internal sealed class UnsavedPainting(UnsavedPainting.Image?[] parts)
{
    public int PartCount => parts.Length;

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
