using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Input;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// A row of content wider than the screen (drawing tables, category cards): a finger or the mouse drags it
/// sideways, it glides on after a flick and slows down, and it eases back when pulled past an end. A press
/// that does not move stays a click on what is under it.
/// </summary>
public sealed class TableScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // How fast a glide slows (per second, exponential), how stiffly an end pulls back, how much an end resists a pull.
    private const float Friction = 3.5f;
    private const float SpringBack = 12f;
    private const float EdgeResistance = 0.35f;
    private const float StopSpeed = 4f;

    /// <summary>The moving row; its anchored x is the scroll offset.</summary>
    public RectTransform content = null!;

    /// <summary>The visible area, whose width is what the row scrolls within.</summary>
    public RectTransform viewport = null!;

    /// <summary>Left edge of the row's first item, relative to the row's own origin.</summary>
    public float contentLeft;

    /// <summary>Width of the row from its first item's left edge to its last item's right edge.</summary>
    public float contentWidth;

    /// <summary>Room kept free at each side of the screen.</summary>
    public float margin = 90f;

    private bool _dragging;
    private float _velocity;

    /// <summary>The smallest (leftmost) offset: the row's right end at the right margin; 0 when everything fits.</summary>
    public float MinOffset
    {
        get
        {
            var viewRight = (viewport.SizeDelta.X / 2) - margin;
            var overflow = contentLeft + contentWidth - viewRight;
            return overflow > 0 ? -overflow : 0;
        }
    }

    /// <summary>True while a finger or the mouse drags the row.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Current scroll offset (0 at the start, negative once scrolled right).</summary>
    public float Offset => content.AnchoredPosition.X;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        var dx = e.Delta.X / ScaleFactor();
        if (Offset > 0 || Offset < MinOffset)
        {
            dx *= EdgeResistance;
        }

        Move(dx);
        var dt = Math.Max(World.Time.DeltaTime, 1f / 240);
        _velocity = (0.6f * _velocity) + (0.4f * (dx / dt));
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected override void Update()
    {
        if (_dragging)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        var min = MinOffset;
        if (Offset > 0 || Offset < min)
        {
            var target = Offset > 0 ? 0 : min;
            _velocity = 0;
            var step = (target - Offset) * Math.Min(1, dt * SpringBack);
            Move(Math.Abs(target - Offset - step) < 0.5f ? target - Offset : step);
            return;
        }

        if (_velocity == 0)
        {
            return;
        }

        Move(_velocity * dt);
        _velocity *= MathF.Exp(-Friction * dt);
        if (Math.Abs(_velocity) < StopSpeed || Offset > 0 || Offset < min)
        {
            _velocity = 0;
            Move(Math.Clamp(Offset, min, 0) - Offset);
        }
    }

    private void Move(float dx) => content.AnchoredPosition = new Vector2(content.AnchoredPosition.X + dx, content.AnchoredPosition.Y);

    private float ScaleFactor()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        while (canvas?.ParentCanvas is { } parent)
        {
            canvas = parent;
        }

        return canvas is { ScaleFactor: > 0 } c ? c.ScaleFactor : 1f;
    }
}
