using System.Numerics;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;
using Velkin.DelayHandling;

namespace Colvia.PaintSystem;

/// <summary>
/// The game's line brush. It keeps one result target while the player stays on one paintable, swaps it
/// when the paintable changes, and gives it back a second after each return to the menu.
/// </summary>
public class LinePaintModule : TexturePaintModule
{
    /// <summary>Seconds after a return to the menu before the held target goes back to the pool.</summary>
    private const float ReleaseDelaySeconds = 1f;

    public ComputeShader? basicLinePainterShader;

    public Color paintColor = Color.White;

    /// <summary>The brush radius in world units.</summary>
    public float brushScale;

    /// <summary>The view's zoom: the brush shrinks in the world as the view closes in, keeping its size on the screen.</summary>
    [Wired]
    public Colvia.SceneManagement.ViewZoom? viewZoom;

    public MenuTransitionEnded? onMenuTransitionEnded;

    private PaintableObject? _previousPaintedObject;

    private RenderTarget? _resultRT;

    /// <summary>The paintable the held result target was obtained for, or null.</summary>
    internal PaintableObject? PreviousPaintedObject => _previousPaintedObject;

    /// <summary>The held result target, or null.</summary>
    internal RenderTarget? ResultTarget => _resultRT;

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        var source = PaintPass.PaintTargetOf(paintableObject, basicLinePainterShader, nameof(LinePaintModule));
        if (source == null)
        {
            return;
        }

        // A part initialised again at another size keeps its identity but not its description.
        if (_previousPaintedObject == null || !ReferenceEquals(paintableObject, _previousPaintedObject) || _resultRT == null
            || _resultRT.Descriptor != source.Descriptor)
        {
            GiveBackResultTarget();
            _resultRT = PaintPass.AcquireResult(source);
        }

        _previousPaintedObject = paintableObject;
        var shader = basicLinePainterShader!;
        LineKernelBinder.Bind(shader, source, _resultRT, paintColor, brushScale * (viewZoom?.BrushFactor ?? 1f), paintableObject, dragLine);
        BindStroke(shader, paintableObject, dragLine);
        PaintPass.Dispatch(shader, source.Width, source.Height);
        Graphics.Copy(_resultRT, source);

        // Kept for the next segment, not for what it holds: otherwise it would follow the part, taking the old tiles
        // of every slot another tool or a reset changes.
        _resultRT.DiscardContents();
    }

    public override void SetBrushSize(float normalizedValue) => brushScale = ScaleFromNormalized(normalizedValue);

    public override float GetBrushSizeNormalized() => NormalizedFromScale(brushScale);

    /// <inheritdoc />
    public override float BrushWorldWidth => 2 * brushScale;

    public override void SetBrushColor(Color col) => paintColor = col;

    public override Color GetBrushColor() => paintColor;

    /// <summary>Gives the held result target back to the pool a moment after the player is back in the menu.</summary>
    public void ReleaseMemory() => _ = new Delay(ReleaseDelaySeconds, () =>
    {
        GiveBackResultTarget();
        _previousPaintedObject = null;
        World.Current.ReleaseUnusedMemory();
    });

    protected override void OnEnabled()
    {
        _previousPaintedObject = null;
        _ = new Delay(1, () =>
        {
            // The asset may have gone in the frame between.
            if (!IsDestroyed)
            {
                onMenuTransitionEnded?.RegisterListener(ReleaseMemory);
            }
        });
    }

    protected override void OnDestroyRequested()
    {
        onMenuTransitionEnded?.RemoveListener(ReleaseMemory);
        GiveBackResultTarget();
        _previousPaintedObject = null;
        base.OnDestroyRequested();
    }

    /// <summary>What a brush binds beyond the line's parameters, for each segment.</summary>
    protected virtual void BindStroke(ComputeShader shader, PaintableObject paintable, Vector4 dragLine)
    {
    }

    /// <summary>The held target went back to the pool: a brush lets go of what it kept for the part too.</summary>
    protected virtual void OnResultGivenBack()
    {
    }

    private void GiveBackResultTarget()
    {
        OnResultGivenBack();
        if (_resultRT is not null)
        {
            RenderTarget.ReleaseTemporary(_resultRT);
        }

        _resultRT = null;
    }
}
