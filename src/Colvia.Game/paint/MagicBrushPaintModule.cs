using System.Numerics;
using Colvia.Engine.Graphics;
using Colvia.Engine.Graphics.Kernels;
using QumoTools.AudioManagement;

namespace Colvia.PaintSystem;

/// <summary>
/// A brush from the drawer (crayon, marker, glitter, rainbow, neon): the line's paint pass with the brush's own kernel.
/// Each stroke gets a serial of its own, so the kernel mixes a translucent brush over the part as it was when the stroke
/// began; the distance along the stroke is carried from segment to segment (the rainbow's hues follow it).
/// </summary>
public sealed class MagicBrushPaintModule : LinePaintModule
{
    private static int _lastSerial;

    /// <summary>The brush's name, as <see cref="PaintKernels.Brush"/> knows it.</summary>
    public string brushName = "";

    /// <summary>The soft sound that plays while the brush paints.</summary>
    public CustomAudioClip? strokeSound;

    /// <summary>For the glitter: where it paints, so that the picture's glitter twinkles on screen.</summary>
    public QumoTools.TexturePaintSystem.Core.TwinkleSpots? twinkleSpots;

    private int _serial = NextSerial();
    private float _distance;
    private QumoTools.TexturePaintSystem.Core.PaintableObject? _strokePart;

    /// <summary>How far along the current stroke the next segment starts, in paintable bounds units.</summary>
    internal float StrokeDistance => _distance;

    /// <inheritdoc />
    public override void StartStroke() => Restart(null);

    /// <inheritdoc />
    protected override void BindStroke(ComputeShader shader, QumoTools.TexturePaintSystem.Core.PaintableObject paintable, Vector4 dragLine)
    {
        // A stroke that slides onto another part begins again there: what it kept belongs to the first part's pixels.
        if (!ReferenceEquals(paintable, _strokePart))
        {
            Restart(paintable);
        }

        shader.SetInt("StrokeSerial", _serial);
        shader.SetFloat("StrokeDistance", _distance);
        var end = new Vector2(dragLine.Z, dragLine.W);
        twinkleSpots?.Add(new(paintable, end, brushScale * (viewZoom?.BrushFactor ?? 1f), paintColor));
        _distance += Vector2.Distance(new Vector2(dragLine.X, dragLine.Y), new Vector2(dragLine.Z, dragLine.W));
    }

    /// <inheritdoc />
    protected override void OnResultGivenBack()
    {
        if (basicLinePainterShader != null)
        {
            PaintKernels.ForgetStroke(basicLinePainterShader);
        }

        Restart(null);
    }

    private static int NextSerial() => Interlocked.Increment(ref _lastSerial);

    private void Restart(QumoTools.TexturePaintSystem.Core.PaintableObject? part)
    {
        _serial = NextSerial();
        _distance = 0f;
        _strokePart = part;
    }
}
