/*
 * Turns a world's UI graphics into sprites, either drawn through a SpriteBatch or, while Recording
 * is set, handed to a FrameDamage. Draw collects each canvas's graphics and sends images, raw
 * images and labels down separate paths. Images and raw images end in DrawQuad, which turns a
 * local rectangle and a matrix into one rotated, scaled sprite; labels go to the text drawer.
 * World coordinates have y up and sprites have y down, so the screen height Draw stores first is
 * needed by the later steps.
 */
using Colvia.Desktop.Text;
using Colvia.Engine;
using Colvia.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Colvia.Desktop.Rendering;

/// <summary>Draws the enabled canvases over the screen in sort order, each element in tree order.</summary>
internal sealed class CanvasDrawer : IDisposable
{
    /// <summary>
    /// Directions of unit length (0.7071 is about the square root of one half), so an outline with
    /// equal X and Y distances gets its diagonal copies as far out as the straight ones.
    /// </summary>
    private static readonly Num.Vector2[] _rim =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly SpriteBatch _batch;
    private readonly SpriteSink _sink;
    private readonly GpuTextures _textures;
    private readonly TextDrawer _text;
    /// <summary>
    /// Scratch list reused for each canvas and frame; its contents hold only for one pass of Draw's
    /// outer loop.
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    private int _screenHeight;

    public CanvasDrawer(GraphicsDevice device, GpuTextures textures, TextDrawer text)
    {
        _batch = new SpriteBatch(device);
        // The sink shares this batch, so its drawn sprites must fall between the Begin and End in
        // Draw.
        _sink = new SpriteSink(_batch, textures);
        _textures = textures;
        _text = text;
    }

    /// <summary>Frees the sprite batch's GPU buffers and effect; the text drawer and the textures are the host's.</summary>
    public void Dispose() => _batch.Dispose();

    /// <summary>When set, the sprites are recorded there instead of drawn (see <see cref="SpriteSink"/>).</summary>
    public FrameDamage? Recording
    {
        get => _sink.Recording;
        set => _sink.Recording = value;
    }

    /// <summary>The rasteriser state to draw with (one that clips to the scissor rectangle for a partial redraw).</summary>
    public RasterizerState Rasterizer { get; set; } = RasterizerState.CullNone;

    public void Draw(World world, int screenHeight)
    {
        _screenHeight = screenHeight;
        // Recording needs no open batch. The same test guards End, so Recording must not change in
        // between. Deferred sorting keeps the order of the calls, which puts later graphics and
        // canvases on top.
        if (Recording is null)
        {
            _batch.Begin(SpriteSortMode.Deferred, Blending.StraightOver, SamplerState.LinearClamp, DepthStencilState.None, Rasterizer);
        }

        foreach (var canvas in CanvasRegistry.Of(world).InDrawOrder())
        {
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            var restScale = RootOf(canvas).ScaleFactor;
            foreach (var g in _graphics)
            {
                if (g.RectTransform is not { } rect)
                {
                    continue;
                }

                switch (g)
                {
                    case Image image:
                        DrawImage(image, rect);
                        break;
                    // A raw image without a live texture draws nothing, unlike an Image, which
                    // falls back to a plain rectangle.
                    case RawImage raw when raw.Texture is { } texture && !texture.IsDestroyed:
                        DrawRaw(raw, texture, rect);
                        break;
                    case TextLabel label:
                        DrawLabel(label, rect, restScale);
                        break;
                }
            }
        }

        if (Recording is null)
        {
            _batch.End();
        }
    }

    private static Canvas RootOf(Canvas canvas)
    {
        while (canvas.ParentCanvas is { } parent)
        {
            canvas = parent;
        }

        return canvas;
    }

    /// <summary>
    /// Alpha is passed on without multiplying it into the colour, as Blending.StraightOver
    /// multiplies by source alpha itself.
    /// </summary>
    private static XnaColor ToXna(Colvia.Engine.Graphics.Color c) => new(c.R, c.G, c.B, c.A);

    private void DrawImage(Image image, RectTransform rect)
    {
        var local = rect.Rect;
        var sprite = image.Sprite;
        Texture2D texture;
        var topDown = false;
        Rect source;
        // The white pixel takes on the draw colour, so an image with no usable sprite becomes a
        // filled rectangle.
        if (sprite is null || sprite.Texture.IsDestroyed)
        {
            texture = _textures.White;
            source = new Rect(0, 0, 1, 1);
        }
        else
        {
            texture = _textures.Get(sprite.Texture, out topDown);
            source = sprite.PixelRect;
            if (image.PreserveAspect && source.Width > 0 && source.Height > 0)
            {
                local = Fit(local, source.Width / source.Height);
            }
        }

        var m = rect.LocalToWorld;
        Span<(float Dx, float Dy)> rim = stackalloc (float, float)[_rim.Length];
        // RimOffsets fills the span before it is sliced; without an outline it returns 0 and the
        // loop body does not run.
        foreach (var (dx, dy) in rim[..RimOffsets(image, rect, rim)])
        {
            // Multiplied on the right, the translation applies after the element's own transform,
            // so the offset is in screen pixels and does not turn with the element.
            var shifted = m * Num.Matrix4x4.CreateTranslation(dx, dy, 0);
            DrawPatches(image, texture, topDown, source, local, shifted, ToXna(RimColor(image)));
        }

        // Drawn last, so that it covers the middle of the rim copies.
        DrawPatches(image, texture, topDown, source, local, m, ToXna(image.DrawColor));
    }

    private void DrawPatches(Image image, Texture2D texture, bool topDown, Rect source, Rect local, Num.Matrix4x4 m, XnaColor color)
    {
        if (image.Type != ImageType.Sliced || image.Sprite is null)
        {
            DrawQuad(texture, topDown, source, local, m, color);
            return;
        }

        // Nine patches: the corners keep their size (in layout units), edges and centre stretch.
        var b = image.SliceBorder;
        var k = image.SliceScale;
        // Four cut lines per axis bound three strips: border X is left, Y bottom, Z right and W
        // top.
        Span<float> sx = [source.XMin, source.XMin + b.X, source.XMax - b.Z, source.XMax];
        Span<float> sy = [source.YMin, source.YMin + b.Y, source.YMax - b.W, source.YMax];
        // When opposite borders do not fit, all of them shrink by one factor, so corners meet
        // instead of overlapping. With borders of 20 + 20, scale 1, width 30 and ample height, the
        // factor is 0.75: each side takes 15 and the middle, now 0 wide, is skipped by DrawQuad.
        // The 1e-3 floor avoids dividing by zero when there is no border.
        var shrink = MathF.Min(1, MathF.Min(local.Width / MathF.Max(1e-3f, (b.X + b.Z) * k), local.Height / MathF.Max(1e-3f, (b.Y + b.W) * k)));
        Span<float> lx = [local.XMin, local.XMin + (b.X * k * shrink), local.XMax - (b.Z * k * shrink), local.XMax];
        Span<float> ly = [local.YMin, local.YMin + (b.Y * k * shrink), local.YMax - (b.W * k * shrink), local.YMax];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                DrawQuad(
                    texture,
                    topDown,
                    new Rect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rect(lx[i], ly[j], lx[i + 1] - lx[i], ly[j + 1] - ly[j]),
                    m,
                    color);
            }
        }
    }

    private void DrawRaw(RawImage raw, Colvia.Engine.Graphics.TextureBase texture, RectTransform rect)
    {
        var gpu = _textures.Get(texture, out var topDown);
        var uv = raw.UvRect;
        // Measured in the engine texture's pixels. A render target of one value may be a single
        // pixel on the GPU; the clamping sampler then still returns that pixel.
        var source = new Rect(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        var m = rect.LocalToWorld;
        Span<(float Dx, float Dy)> rim = stackalloc (float, float)[_rim.Length];
        foreach (var (dx, dy) in rim[..RimOffsets(raw, rect, rim)])
        {
            DrawQuad(gpu, topDown, source, rect.Rect, m * Num.Matrix4x4.CreateTranslation(dx, dy, 0), ToXna(RimColor(raw)));
        }

        DrawQuad(gpu, topDown, source, rect.Rect, m, ToXna(raw.DrawColor));
    }

    private void DrawLabel(TextLabel label, RectTransform rect, float restScale)
    {
        var r = rect.WorldRect;
        // The top edge is YMax flipped: on a screen 600 high, a label from y 100 to 140 starts at
        // 460.
        var screen = new RectangleF(r.X, _screenHeight - r.YMax, r.Width, r.Height);
        _text.Draw(_sink, label, screen, rect.LossyScale.Y, restScale, label.ActiveOutline);
    }

    /// <summary>
    /// The rim fades with its graphic: alpha 0.8 on a graphic at 0.5 gives 0.4. Call it only when
    /// ActiveOutline is set, as inside the rim loops.
    /// </summary>
    private static Colvia.Engine.Graphics.Color RimColor(Graphic g)
    {
        var c = g.ActiveOutline!.EffectColor;
        return new(c.R, c.G, c.B, c.A * g.DrawColor.A);
    }

    // Where the copies of an outlined graphic's rim go, into offsets; how many (none without an outline). Every
    // frame draws every graphic, so nothing is allocated here.
    private static int RimOffsets(Graphic g, RectTransform rect, Span<(float Dx, float Dy)> offsets)
    {
        if (g.ActiveOutline is not { } outline)
        {
            return 0;
        }

        // Distances are in layout units: distance 2 at scale 1.5 puts the first copy 3 pixels to
        // the right.
        var s = rect.LossyScale;
        for (var i = 0; i < _rim.Length; i++)
        {
            offsets[i] = (_rim[i].X * outline.EffectDistance.X * s.X, _rim[i].Y * outline.EffectDistance.Y * s.Y);
        }

        return _rim.Length;
    }

    private static Rect Fit(Rect local, float aspect)
    {
        var w = local.Width;
        var h = local.Height;
        // Too wide for the aspect: keep the height and centre across. A 200 x 100 box at aspect 1
        // becomes 100 x 100, moved in by 50. Otherwise the width is kept and the height centred.
        if (w / h > aspect)
        {
            var nw = h * aspect;
            return new Rect(local.X + ((w - nw) / 2), local.Y, nw, h);
        }

        var nh = w / aspect;
        return new Rect(local.X, local.Y + ((h - nh) / 2), w, nh);
    }

    /// <summary>Draws the source pixels (rows bottom-up) over a local rectangle placed by <paramref name="m"/> (world = screen pixels, y up).</summary>
    private void DrawQuad(Texture2D texture, bool topDown, Rect source, Rect local, Num.Matrix4x4 m, XnaColor color)
    {
        if (source.Width <= 0 || source.Height <= 0 || local.Width <= 0 || local.Height <= 0 || color.A == 0)
        {
            return;
        }

        // Three corners give the edge lengths and the angle; a sprite is a rectangle, so the edges
        // are taken to be perpendicular.
        var lowerLeft = Num.Vector3.Transform(new Num.Vector3(local.XMin, local.YMin, 0), m);
        var lowerRight = Num.Vector3.Transform(new Num.Vector3(local.XMax, local.YMin, 0), m);
        var upperLeft = Num.Vector3.Transform(new Num.Vector3(local.XMin, local.YMax, 0), m);
        var xAxis = lowerRight - lowerLeft;
        var yAxis = upperLeft - lowerLeft;
        var width = xAxis.Length();
        var height = yAxis.Length();
        if (width < 1e-3f || height < 1e-3f)
        {
            return;
        }

        // Rows stored top-down count from the other end: in a texture 100 high, rows 10 to 30
        // start at 70. Bottom-up rows keep YMin and are flipped when drawn.
        var sourceY = topDown ? texture.Height - source.YMax : source.YMin;
        // At least one pixel each way, since the scale below divides by this size. Using the
        // rounded size there keeps the sprite's exact extent on screen.
        var src = new XnaRectangle((int)MathF.Round(source.XMin), (int)MathF.Round(sourceY), Math.Max(1, (int)MathF.Round(source.Width)), Math.Max(1, (int)MathF.Round(source.Height)));
        // Negated because y points down for sprites: a quarter turn counterclockwise gives minus
        // half pi. The sprite turns about its upper left corner, hence the zero origin.
        var rotation = MathF.Atan2(-xAxis.Y, xAxis.X);
        _sink.Draw(
            texture,
            new XnaVector2(upperLeft.X, _screenHeight - upperLeft.Y),
            src,
            color,
            rotation,
            XnaVector2.Zero,
            new XnaVector2(width / src.Width, height / src.Height),
            topDown ? SpriteEffects.None : SpriteEffects.FlipVertically,
            0);
    }
}
