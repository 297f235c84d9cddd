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
    public Texture GenerateLevelImageTumbnail()
    {
        var w = World.Current.Screen.Width;
        var h = World.Current.Screen.Height;
        var s = w > h ? w : h;
        var scale = TumbnailSize / (double)s;
        var cw = Math.Clamp((int)Math.Round(w * scale), 1, TumbnailSize);
        var ch = Math.Clamp((int)Math.Round(h * scale), 1, TumbnailSize);
        var capture = RenderTarget.GetTemporary(new RenderTargetDescriptor(cw, ch, GraphicsFormat.Rgba8UNorm, 24, false));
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

        var backdrop = RenderTarget.GetTemporary(new RenderTargetDescriptor(TumbnailSize, TumbnailSize, GraphicsFormat.Rgba8UNorm, 24, false));
        backdrop.Create();
        if (square != null)
        {
            Graphics.Blit(square, backdrop);
        }

        var page = new Texture(TumbnailSize, TumbnailSize);
        page.ReadPixels(backdrop, new Rect(0, 0, TumbnailSize, TumbnailSize), 0, 0);
        RenderTarget.ReleaseTemporary(backdrop);
        if (camera != null)
        {
            page.ReadPixels(capture, new Rect(0, 0, cw, ch), 0, (int)Math.Floor((TumbnailSize - ch) * 0.5));
        }

        page.Apply();
        RenderTarget.ReleaseTemporary(capture);
        return page;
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
