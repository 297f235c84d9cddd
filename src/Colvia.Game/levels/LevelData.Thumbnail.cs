using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Data;

public sealed partial class LevelData
{
    public const int TumbnailSize = 1024;

    /// <summary>
    /// Renders the main camera's view over the <see cref="square"/> backdrop into a 1024 by 1024 square that
    /// stands for the screen's longer side: a landscape view fills the width centred vertically, a portrait
    /// view fills the height at the left edge. The view is rendered at its final size rather than at screen
    /// size and scaled down afterwards, which keeps the save's frame short on large screens. The caller owns
    /// the texture.
    /// </summary>
    public Texture GenerateLevelImageTumbnail() =>
        new(TumbnailSize, TumbnailSize, ComposeThumbnail(TakeThumbnailView(target => target))); // drawn at once: the targets are read in place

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
    internal ThumbnailView TakeThumbnailView(Func<RenderTarget, TextureBase?>? stillImage)
    {
        var w = World.Current.Screen.Width;
        var h = World.Current.Screen.Height;
        var s = w > h ? w : h;
        var scale = TumbnailSize / (double)s;
        var cw = Math.Clamp((int)Math.Round(w * scale), 1, TumbnailSize);
        var ch = Math.Clamp((int)Math.Round(h * scale), 1, TumbnailSize);
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Warning("There is no main camera; the thumbnail of level '" + levelImageID + "' shows only its backdrop.");
        }

        return new ThumbnailView(camera?.Snapshot(cw, ch, stillImage), square, (int)Math.Floor((TumbnailSize - ch) * 0.5));
    }

    /// <summary>The thumbnail's RGBA pixels (rows bottom-up): the backdrop scaled to fill it, the view over it.</summary>
    internal static byte[] ComposeThumbnail(ThumbnailView thumbnail)
    {
        var page = ComposePage(thumbnail);
        var pixels = GC.AllocateUninitializedArray<byte>(TumbnailSize * TumbnailSize * 4);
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
            return PngCodec.EncodeTopDown(TumbnailSize, TumbnailSize, page.ReadPixelsTopDown);
        }
        finally
        {
            page.Release();
        }
    }

    private static RenderTarget ComposePage(ThumbnailView thumbnail)
    {
        var page = new RenderTarget(new RenderTargetDescriptor(TumbnailSize, TumbnailSize, GraphicsFormat.Rgba8UNorm, 0, false));
        page.Create();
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

    /// <summary>The camera's view at thumbnail size, the backdrop behind it, and the row the view starts at.</summary>
    internal sealed record ThumbnailView(CameraSnapshot? View, Texture? Backdrop, int ViewY);
}
