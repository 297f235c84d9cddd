using System.Numerics;
using Colvia.Engine.Input;

namespace Colvia.Engine.UI;

/// <summary>
/// The root of an interface tree drawn over the screen. A top canvas fills the window: its rectangle is
/// the screen divided by <see cref="ScaleFactor"/>, so layouts made for <see cref="ReferenceResolution"/>
/// scale with the window. A canvas inside another one draws with its parent unless it overrides sorting.
/// While enabled, a sorting canvas takes pointers for its raycast targets; a disabled canvas shows nothing
/// and takes no touches.
/// </summary>
public sealed class Canvas : Component, IPointerRaycaster
{
    private readonly List<Graphic> _scratch = new();
    private Screen? _screen;

    /// <summary>Draw order among sorting canvases: higher draws later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A canvas inside another one draws as its own layer with its own sort order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The layout size the interface was made for; null keeps one unit per pixel.</summary>
    public Vector2? ReferenceResolution { get; set; } = new Vector2(1280, 800);

    /// <summary>0 scales with the width, 1 with the height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Keeps the layout at least as tall as the reference: buttons stacked down the sides were placed for that
    /// height, and a wide window scaled by its width would push them into each other.
    /// </summary>
    public bool KeepReferenceHeight { get; set; } = true;

    /// <summary>
    /// The smallest scale the canvas takes, whatever the window: buttons never shrink below the size they
    /// have at this many pixels per unit (0: no floor). The layout then has more room instead.
    /// </summary>
    public float MinimumScale { get; set; }

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's rect transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{SceneObject.Name}' needs a RectTransform.");

    /// <summary>The enclosing canvas, or null for a top canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>True for a top canvas.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>True when the canvas draws as a layer of its own.</summary>
    public bool IsSortingLayer => IsRootCanvas || OverrideSorting;

    /// <summary>The sorting canvas this canvas draws with.</summary>
    public Canvas SortingCanvas => IsSortingLayer ? this : ParentCanvas!.SortingCanvas;

    /// <summary>Places and scales a top canvas to cover the screen.</summary>
    public void FitToScreen()
    {
        if (!IsRootCanvas || Transform is not RectTransform rect)
        {
            return;
        }

        var screen = World.Screen;
        ScaleFactor = ComputeScale(screen.Width, screen.Height);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        rect.SizeDelta = new Vector2(screen.Width, screen.Height) / ScaleFactor;
        rect.Position = Vector3.Zero;
    }

    /// <summary>The scale for a screen of the given size.</summary>
    public float ComputeScale(int width, int height)
    {
        if (ReferenceResolution is not { } reference || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(width / reference.X);
        var logHeight = MathF.Log2(height / reference.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var scale = MathF.Pow(2, logWidth + ((logHeight - logWidth) * match));
        return MathF.Max(MinimumScale, KeepReferenceHeight ? MathF.Min(scale, height / reference.Y) : scale);
    }

    /// <summary>The graphics this sorting canvas draws, back to front (nested sorting canvases excluded).</summary>
    public void CollectGraphics(List<Graphic> into) => CanvasTree.Collect(this, into);

    /// <inheritdoc />
    public void Raycast(Vector2 screenPosition, List<PointerHit> hits)
    {
        if (!IsActiveAndEnabled || !IsSortingLayer)
        {
            return;
        }

        _scratch.Clear();
        CollectGraphics(_scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            var g = _scratch[i];
            if (g.RaycastTarget && g.RectTransform is { } r && r.ContainsWorldPoint(screenPosition))
            {
                hits.Add(new PointerHit(g.SceneObject, SortOrder, i));
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        _screen = World.Screen;
        _screen.Changed += FitToScreen;
        FitToScreen();
        EventSystem.Of(World).AddRaycaster(this);
        CanvasRegistry.Of(World).Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (_screen is not null)
        {
            _screen.Changed -= FitToScreen;
        }

        EventSystem.Of(World).RemoveRaycaster(this);
        CanvasRegistry.Of(World).Remove(this);
    }
}
