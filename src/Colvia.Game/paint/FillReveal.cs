using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// Shows a fill spreading: for a moment the part's material shows the picture from before the fill with a
/// growing disc of the colour on it, then the part's own (already filled) paint target again.
/// </summary>
public sealed class FillReveal : Component
{
    /// <summary>How long the circle takes to reach the part's farthest corner.</summary>
    public const float Seconds = 0.3f;

    private PaintableObject? _part;
    private ComputeShader? _shader;
    private Color _colour;
    private RenderTarget? _before;
    private RenderTarget? _shown;
    private Vector2 _centre;
    private float _farthest;
    private float _elapsed;
    // The radius _shown holds, which the next frame grows from (0 before the first).
    private float _shownRadius;

    /// <summary>The radius of the disc the part shows, in pixels (0 when no fill is spreading).</summary>
    public float ShownRadius => _before is null ? 0f : _shownRadius;

    /// <summary>True while a fill of <paramref name="colour"/> is spreading here.</summary>
    public bool IsRevealing(Color colour) => _before is not null && _colour == colour;

    /// <summary>Starts spreading a fill that <paramref name="part"/>'s paint target already holds; <paramref name="before"/> (a pooled target) is taken over.</summary>
    public void Begin(PaintableObject part, ComputeShader shader, Color colour, RenderTarget before, Vector2 centre)
    {
        Finish();
        (_part, _shader, _colour, _before, _centre, _elapsed) = (part, shader, colour, before, centre, 0f);
        _farthest = new[] { Vector2.Zero, new(before.Width, 0), new(0, before.Height), new(before.Width, before.Height) }.Max(c => Vector2.Distance(c, centre));
        _shown = PaintPass.AcquireResult(before);
        _shownRadius = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        if (_before is null)
        {
            return;
        }

        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= Seconds)
        {
            Finish();
            return;
        }

        // Quick at first, easing into the far corners.
        var t = _elapsed / Seconds;
        Show(_farthest * (1f - ((1f - t) * (1f - t))));
    }

    protected override void OnDisabled() => Finish();

    private void Show(float radius)
    {
        // The disc only grows: each frame writes the ring that is new over what _shown already holds.
        FillPaintModule.Spread(_shader!, _colour, _before!, _shown!, _centre, radius, _shownRadius);
        _shownRadius = radius;
        _part!.render!.Material.MainTexture = _shown;
    }

    /// <summary>The part shows its own paint target again and the borrowed targets go back.</summary>
    private void Finish()
    {
        if (_before is null)
        {
            return;
        }

        if (_part != null && _part.render != null)
        {
            _part.render.Material.MainTexture = _part.SourceRT;
        }

        RenderTarget.ReleaseTemporary(_before);
        RenderTarget.ReleaseTemporary(_shown);
        (_before, _shown, _part) = (null, null, null);
    }
}
