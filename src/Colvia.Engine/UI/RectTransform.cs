using System.Numerics;

namespace Colvia.Engine.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (normalised corners in the
/// parent), a pivot (normalised point of the element), the pivot's offset from the anchor point, and the
/// size beyond the anchored span. The local position follows from these whenever any of them, or the
/// parent's rectangle, changes; writing the local position directly moves the anchored position instead.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _applying;
    private Transform? _layoutParent;
    private Vector3 _lastApplied;

    /// <summary>Creates a rect transform (hand it to a new <see cref="SceneObject"/>).</summary>
    public RectTransform() => Changed += OnPlacementChanged;

    /// <summary>Makes a new interface object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null) =>
        (RectTransform)new SceneObject(name, parent, new RectTransform()).Transform;

    /// <summary>Raised after the rectangle's size changed (children and drivers re-layout).</summary>
    public event Action? SizeChanged;

    /// <summary>Lower-left anchor, normalised in the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, sizeMayChange: true);
    }

    /// <summary>Upper-right anchor, normalised in the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, sizeMayChange: true);
    }

    /// <summary>The normalised point of the element that the anchored position places.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, sizeMayChange: false);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, sizeMayChange: false);
    }

    /// <summary>The size added to the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, sizeMayChange: true);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply(sizeMayChange: true);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply(sizeMayChange: true);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size => (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rect transform, or null at the top of an interface tree.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Stretches the element over its whole parent (anchors at the corners, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply(sizeMayChange: true);
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        ];
    }

    /// <summary>The axis-aligned rectangle around the element in world space (screen pixels under a canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            var c = GetWorldCorners();
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a world point falls inside the element's rectangle (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(new Vector3(world, 0), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Re-places the element after its parent's rectangle changed.</summary>
    internal void ParentResized() => Apply(sizeMayChange: true);

    private void Set(ref Vector2 field, Vector2 value, bool sizeMayChange)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Apply(sizeMayChange);
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var size = parentRect.Size;
        return parentRect.Min + (size * (_anchorMin + ((_anchorMax - _anchorMin) * _pivot)));
    }

    private void Apply(bool sizeMayChange)
    {
        var target = AnchorReference() + _anchoredPosition;
        var current = LocalPosition;
        if (current.X != target.X || current.Y != target.Y)
        {
            _applying = true;
            try
            {
                LocalPosition = new Vector3(target, current.Z);
            }
            finally
            {
                _applying = false;
            }
        }

        _lastApplied = LocalPosition;
        if (sizeMayChange)
        {
            foreach (var child in Children)
            {
                (child as RectTransform)?.ParentResized();
            }

            SizeChanged?.Invoke();
        }
    }

    private void OnPlacementChanged()
    {
        if (_applying)
        {
            return;
        }

        var p = LocalPosition;
        if (!ReferenceEquals(Parent, _layoutParent))
        {
            _layoutParent = Parent;
            if (p == _lastApplied)
            {
                // Moved under a new parent keeping its local values: lay it out in the new parent.
                Apply(sizeMayChange: true);
                return;
            }
        }

        // Someone wrote the position directly (a tween of position, a re-parenting): keep it, and
        // read the anchored position back from it so later layout keeps the element where it is.
        if (p != _lastApplied)
        {
            _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference();
            _lastApplied = p;
        }
    }
}
