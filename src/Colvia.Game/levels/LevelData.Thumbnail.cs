using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.LevelSystem;

namespace Colvia.Data;

public sealed partial class LevelData
{
    /// <summary>Side of a saved thumbnail, in pixels.</summary>
    public const int ThumbnailSize = 1024;

    /// <summary>Side of the thumbnail a menu table shows: a default one is made at it, a saved one is read at half its size.</summary>
    public const int TableThumbnailSize = ThumbnailSize / 2;

    /// <summary>The share of a thumbnail's side its picture's page takes along its longer side, centred on the backdrop.</summary>
    public const float PageShare = 0.92f;

    /// <summary>
    /// Renders <paramref name="picture"/>'s page as the main camera would see it, wherever the camera looks now, over
    /// the <see cref="square"/> backdrop into a 1024 by 1024 square: framed as an unpainted table frames the drawing,
    /// so a painted table looks like its picture. Without a picture the camera's view is taken, centred. The caller
    /// owns the texture.
    /// </summary>
    public Texture GenerateLevelImageTumbnail(LevelImageHolder? picture = null) =>
        new(ThumbnailSize, ThumbnailSize, ComposeThumbnail(TakeThumbnailView(picture, target => target))); // drawn at once: the targets are read in place

    /// <summary>A new texture of the given size holding the source scaled to fill it.</summary>
    public Texture CopyTexture(Texture source, int width, int height)
    {
        var result = new Texture(width, height);
        var target = RenderTarget.GetTemporary(new RenderTargetDescriptor(width, height, GraphicsFormat.Rgba8UNorm, 0, true));
        target.Create();
        Graphics.Blit(source, target);
        result.ReadPixels(target, new Rect(0, 0, width, height), 0, 0);
        result.Apply();
        RenderTarget.ReleaseTemporary(target);
        return result;
    }

    /// <summary>
    /// What the thumbnail shows, taken now on the main thread: the camera's view (its paint targets replaced by
    /// <paramref name="stillImage"/>'s copies where it has one) and the backdrop. <see cref="ComposeThumbnail"/>
    /// draws it later, on any thread.
    /// </summary>
    internal ThumbnailView TakeThumbnailView(LevelImageHolder? picture, Func<RenderTarget, TextureBase?>? stillImage)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Warning("There is no main camera; the thumbnail of level '" + levelImageID + "' shows only its backdrop.");
            return new ThumbnailView(null, square, 0);
        }

        return new ThumbnailView(camera.Snapshot(Framing(picture, camera), ThumbnailSize, ThumbnailSize, stillImage), square, 0);
    }

    /// <summary>The square of the world the thumbnail shows: the picture's page, its longer side <see cref="PageShare"/> of it.</summary>
    private static Rect Framing(LevelImageHolder? picture, Camera camera)
    {
        var page = picture != null ? picture.PageBounds : default;
        var (centre, side) = page.Size.X > 0 && page.Size.Y > 0
            ? (page.Center, Math.Max(page.Size.X, page.Size.Y) / PageShare)
            : (camera.Transform.Position, Math.Max(camera.ViewWidth, camera.ViewHeight));
        return new Rect(centre.X - (side / 2), centre.Y - (side / 2), side, side);
    }

    /// <summary>The thumbnail's RGBA pixels (rows bottom-up): the backdrop scaled to fill it, the view over it.</summary>
    internal static byte[] ComposeThumbnail(ThumbnailView thumbnail)
    {
        var page = ComposePage(thumbnail);
        var pixels = GC.AllocateUninitializedArray<byte>(ThumbnailSize * ThumbnailSize * 4);
        page.ReadPixels(pixels);
        page.Release();
        return pixels;
    }

    /// <summary>The thumbnail as a PNG file's bytes, its pixels gathered straight from the page into the encoder.</summary>
    internal static byte[] EncodeThumbnail(ThumbnailView thumbnail)
    {
        var page = ComposePage(thumbnail);
        try
        {
            return PngCodec.EncodeTopDown(ThumbnailSize, ThumbnailSize, page.ReadPixelsTopDown);
        }
        finally
        {
            page.Release();
        }
    }

    private static RenderTarget ComposePage(ThumbnailView thumbnail)
    {
        var page = new RenderTarget(new RenderTargetDescriptor(ThumbnailSize, ThumbnailSize, GraphicsFormat.Rgba8UNorm, 0, false));
        page.Create();
        if (thumbnail.View is { } whole && whole.Width == ThumbnailSize && whole.Height == ThumbnailSize && thumbnail.ViewY == 0)
        {
            // The view writes every pixel of the page: drawn straight into it, without a capture of the page's size
            // (4 MB at a save) or the backdrop it would cover.
            whole.DrawInto(page);
            return page;
        }

        if (thumbnail.Backdrop is { } backdrop)
        {
            Graphics.Blit(backdrop, page);
        }

        if (thumbnail.View is { } view)
        {
            var capture = new RenderTarget(new RenderTargetDescriptor(view.Width, view.Height, GraphicsFormat.Rgba8UNorm, 24, false));
            capture.Create();
            view.DrawInto(capture);
            Graphics.Copy(capture, 0, 0, view.Width, view.Height, page, 0, thumbnail.ViewY);
            capture.Release();
        }

        return page;
    }

    /// <summary>The picture as the camera sees it at thumbnail size, the backdrop behind it, and the row the view starts at.</summary>
    internal sealed record ThumbnailView(CameraSnapshot? View, Texture? Backdrop, int ViewY);
}
