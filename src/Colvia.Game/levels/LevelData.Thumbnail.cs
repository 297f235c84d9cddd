using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Data;

public sealed partial class LevelData
{
    public const int TumbnailSize = 1024;

    /// <summary>
    /// Renders the main camera's view over the <see cref="square"/> backdrop into a square of the screen's
    /// longer side (a landscape view centred vertically, a portrait view at the left edge), then scales it
    /// to 1024 by 1024. The caller owns the texture.
    /// </summary>
    public Texture GenerateLevelImageTumbnail()
    {
        var w = World.Current.Screen.Width;
        var h = World.Current.Screen.Height;
        var capture = RenderTarget.GetTemporary(new RenderTargetDescriptor(w, h, GraphicsFormat.Rgba8UNorm, 24, false));
        capture.Create();
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Warning("There is no main camera; the thumbnail of level '" + levelImageID + "' shows only its backdrop.");
        }
        else
        {
            var previous = camera.TargetTexture;
            camera.TargetTexture = capture;
            camera.Render();
            camera.TargetTexture = previous;
        }

        var s = w > h ? w : h;
        var backdrop = RenderTarget.GetTemporary(new RenderTargetDescriptor(s, s, GraphicsFormat.Rgba8UNorm, 24, false));
        backdrop.Create();
        if (square != null)
        {
            Graphics.Blit(square, backdrop);
        }

        var page = new Texture(s, s);
        page.ReadPixels(backdrop, new Rect(0, 0, s, s), 0, 0);
        RenderTarget.ReleaseTemporary(backdrop);
        if (camera != null)
        {
            page.ReadPixels(capture, new Rect(0, 0, w, h), 0, (int)Math.Floor((s - h) * 0.5));
        }

        page.Apply();
        RenderTarget.ReleaseTemporary(capture);
        var result = CopyTexture(page, TumbnailSize, TumbnailSize);
        Destroy(page);
        return result;
    }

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
}
