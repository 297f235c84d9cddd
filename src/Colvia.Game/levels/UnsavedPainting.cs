using Colvia.Engine.Graphics;

namespace Colvia.Data;

/// <summary>
/// The part images of a save that could not reach the disk, kept so that reopening the picture shows the
/// painting and the next leave or done can save it again.
/// </summary>
internal sealed class UnsavedPainting(UnsavedPainting.Image?[] parts)
{
    public int PartCount => parts.Length;

    /// <summary>A new texture with part <paramref name="index"/>'s kept image, or null when none fits the shape.</summary>
    public Texture? Part(int index, SavedPartShape? shape)
    {
        if (index < 0 || index >= parts.Length || parts[index] is not { } image)
        {
            return null;
        }

        if (shape is { } s && (s.PartCount != parts.Length || (s.ExactSize && s.Width > 0 && (s.Width, s.Height) != (image.Width, image.Height))))
        {
            return null;
        }

        var texture = new Texture(image.Width, image.Height) { Name = "unsaved part " + index };
        image.Pixels.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }

    /// <summary>RGBA pixels, rows bottom-up; never written to once kept.</summary>
    public sealed record Image(int Width, int Height, byte[] Pixels);
}
