using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// A brush that prints a picture along the stroke. The picture is read on the CPU and uploaded into a brush
/// target once per brush change; each segment then runs one pass over a copy of the paint target. Prints lie
/// <see cref="printSpacing"/> widths apart along the whole stroke (the distance to the next one is carried from
/// segment to segment, so a fast finger lays them as a slow one does); a tap prints one. A picture brush prints
/// in its own colours, a shape in the brush colour.
/// </summary>
public abstract class StampBrushPaintModule : TexturePaintModule
{
    public ComputeShader? brushPaintShader;

    /// <summary>The current brush; the configured one is used until the first <see cref="SetBrush"/>.</summary>
    public PaintBrush? paintBrush;

    public Color brushColor = Color.White;

    /// <summary>The brush size in world units.</summary>
    public float brushScale;

    /// <summary>Distance between prints along a stroke, in print widths.</summary>
    public float printSpacing = 1f;

    /// <summary>The view's zoom: the brush shrinks in the world as the view closes in, keeping its size on the screen.</summary>
    [Wired]
    public Colvia.SceneManagement.ViewZoom? viewZoom;

    // Where the last segment ended, on which part, and how many print widths from there the next print lies.
    private bool _strokeGoesOn;
    private PaintableObject? _lastPaintable;
    private Vector2 _lastEnd;
    private float _untilNextPrint;

    private RenderTarget? _brushRT;

    /// <summary>The brush target built from the current brush, or null before it is first needed.</summary>
    internal RenderTarget? BrushTarget => _brushRT;

    /// <summary>The format the brush picture is kept in on the CPU.</summary>
    protected abstract TextureFormat BrushTextureFormat { get; }

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, brushPaintShader, GetType().Name);
        if (source == null)
        {
            return;
        }

        if (_brushRT == null)
        {
            RebuildBrushTarget();
            if (_brushRT == null)
            {
                return;
            }
        }

        var width = brushScale * (viewZoom?.BrushFactor ?? 1f);
        if (PlacePrints(paintableObject, dragLine, width) is not { } firstAt)
        {
            return;
        }

        var shader = brushPaintShader!;
        var result = PaintPass.AcquireResult(source);
        Graphics.Copy(source, result);
        PaintPass.BindTargets(shader, source, result);
        shader.SetTexture(PaintPass.Kernel, "BrushTexture", _brushRT);
        shader.SetInt("Width", result.Width);
        shader.SetInt("Height", result.Height);
        shader.SetInt("BrushTextureWidth", _brushRT.Width);
        shader.SetInt("BrushTextureHeight", _brushRT.Height);
        shader.SetFloat("BrushScale", width);
        shader.SetFloat("PrintSpacing", Spacing);
        shader.SetFloat("FirstPrintAt", firstAt);
        var colour = PrintColour;
        shader.SetVector("BrushColor", new Vector4(colour.R, colour.G, colour.B, colour.A));
        shader.SetVector("PaintableBoundsSize", PaintPass.BoundsSize(paintableObject));
        shader.SetVector("DragLine", dragLine);
        PaintPass.Dispatch(shader, result.Width, result.Height);
        PaintPass.CopyBackAndRelease(result, source);
    }

    /// <inheritdoc />
    public override void StartStroke() => _strokeGoesOn = false;

    /// <summary>The colour the prints take: the brush colour for a shape, none (white) for a picture in its own colours.</summary>
    public Color PrintColour => paintBrush?.printsOwnColours == true ? new Color(1, 1, 1, brushColor.A) : brushColor;

    private float Spacing => printSpacing > 0 && float.IsFinite(printSpacing) ? printSpacing : 1f;

    /// <summary>
    /// How far along this segment its first print lies, in print widths, or null when the segment ends before it;
    /// keeps what is left to the next print for the segment that follows on.
    /// </summary>
    private float? PlacePrints(PaintableObject paintable, Vector4 dragLine, float width)
    {
        var from = new Vector2(dragLine.X, dragLine.Y);
        var to = new Vector2(dragLine.Z, dragLine.W);
        var followsOn = _strokeGoesOn && ReferenceEquals(paintable, _lastPaintable) && Vector2.Distance(from, _lastEnd) <= width * 1e-3f;
        var firstAt = followsOn ? _untilNextPrint : 0f;
        var length = width > 0 ? Vector2.Distance(from, to) / width : 0f;
        (_strokeGoesOn, _lastPaintable, _lastEnd) = (true, paintable, to);
        if (!float.IsFinite(length) || firstAt > length)
        {
            _untilNextPrint = float.IsFinite(length) ? firstAt - length : 0f;
            return null;
        }

        var spacing = Spacing;
        var after = length > 0 ? MathF.Floor((length - firstAt) / spacing) : 0f;
        _untilNextPrint = firstAt + ((after + 1) * spacing) - length;
        return firstAt;
    }

    /// <summary>Makes <paramref name="paintBrush"/> current and rebuilds the brush target from it.</summary>
    public override void SetBrush(PaintBrush? paintBrush)
    {
        this.paintBrush = paintBrush;
        RebuildBrushTarget();
    }

    public override PaintBrush? GetPaintBrush() => paintBrush;

    public override void SetBrushSize(float normalizedValue) => brushScale = ScaleFromNormalized(normalizedValue);

    public override float GetBrushSizeNormalized() => NormalizedFromScale(brushScale);

    /// <inheritdoc />
    public override float BrushWorldWidth => brushScale;

    public override void SetBrushColor(Color col) => brushColor = col;

    public override Color GetBrushColor() => brushColor;

    /// <inheritdoc />
    protected override void OnDestroyRequested()
    {
        ReleaseBrushTarget();
        base.OnDestroyRequested();
    }

    private void ReleaseBrushTarget()
    {
        if (_brushRT is not null)
        {
            _brushRT.Release();
            Destroy(_brushRT);
            _brushRT = null;
        }
    }

    private void RebuildBrushTarget()
    {
        ReleaseBrushTarget();

        var sprite = paintBrush?.BrushSpriteForPaint;
        if (sprite == null)
        {
            Log.Error($"{GetType().Name} has no brush picture to print.");
            return;
        }

        var texture = ConvertSpriteToTexture(sprite);
        if (texture == null)
        {
            return;
        }

        _brushRT = GenerateBrushRTFromTexture(texture);
        Destroy(texture);
    }

    private Texture? ConvertSpriteToTexture(Sprite sprite)
    {
        var source = sprite.Texture;
        if (source == null || !source.IsReadable)
        {
            Log.Error($"{GetType().Name} can not read the brush picture '{sprite.Texture?.Name}': its texture is not CPU-readable.");
            return null;
        }

        var rect = sprite.PixelRect;
        var (x, y, width, height) = ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        if (width < 1 || height < 1 || x < 0 || y < 0 || x + width > source.Width || y + height > source.Height)
        {
            Log.Error($"{GetType().Name} can not read the brush picture '{source.Name}': its rectangle lies outside the texture.");
            return null;
        }

        var texture = new Texture(width, height, BrushTextureFormat);
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                texture.SetPixel32(column, row, source.GetPixel32(x + column, y + row));
            }
        }

        texture.Apply();
        return texture;
    }

    private RenderTarget GenerateBrushRTFromTexture(Texture tex)
    {
        var target = new RenderTarget(tex.Width, tex.Height, depthBufferBits, targetGraphicFormat);
        target.EnableRandomWrite = true;
        target.Create();
        Graphics.Copy(tex, target);
        return target;
    }
}
