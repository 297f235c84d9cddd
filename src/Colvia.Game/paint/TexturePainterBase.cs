using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.Engine.Physics;
using QumoTools.InputSystems.DragAndClickReceiver;

namespace QumoTools.TexturePaintSystem.Core;

/// <summary>
/// Turns touches into paint: finds the paintable under the finger by a ray cast, converts touched points into
/// the paintable's bounds coordinates and hands each segment, or a dot for a tap, to the active tool.
/// It follows one finger at a time: the pointer whose drag began on a paintable owns the stroke until it lifts.
/// A press on the picture's outline, which lies over no part, goes to the part whose edge is nearest within
/// <see cref="outlineReach"/>: small children often start right on the line.
/// </summary>
public abstract class TexturePainterBase : Component
{
    /// <summary>Value of the tracked pointer id while no stroke runs.</summary>
    public const int NoPointer = -99;

    /// <summary>How far the painter's ray casts reach, in world units.</summary>
    private const float CastDistance = 100f;

    /// <summary>How far from a part's edge, in world units, a press on the outline still reaches the part: the widest outline line.</summary>
    public float outlineReach;

    /// <summary>The active tool.</summary>
    public TexturePaintModule? currentPaintModule;

    public DragInputReceived? onDragInputReceived;

    public ClickInputReceived? onClickInputReceived;

    public ActivePaintModuleDemanded? onActivePaintModuleDemanded;

    public SwitchActivePaintModuleDemanded? onSwitchActivePaintModuleDemanded;

    public PaintStarted? onPaintStarted;

    public PaintEnded? onPaintEnded;

    private Vector2 _previousDragPos;
    private PaintableObject? _currentObjectPainting;
    private int _currentDragPointerID;

    /// <summary>The tracked pointer's id, or <see cref="NoPointer"/>.</summary>
    internal int CurrentDragPointerId => _currentDragPointerID;

    /// <summary>The tracked pointer's previous position; (-1, -1) after a stroke ends.</summary>
    internal Vector2 PreviousDragPosition => _previousDragPos;

    /// <summary>The paintable the running stroke began on.</summary>
    internal PaintableObject? CurrentObjectPainting => _currentObjectPainting;

    /// <summary>Makes <paramref name="module"/> the active tool (null is accepted).</summary>
    public void SetCurrentPaintModule(TexturePaintModule? module) => currentPaintModule = module;

    /// <summary>Answers a demand for the active tool at once.</summary>
    public void BroadcastActivePaintModule(Action<TexturePaintModule?> demander) => demander?.Invoke(currentPaintModule);

    public void SetCurrentModuleBrushColor(Color col)
    {
        if (currentPaintModule == null)
        {
            Log.Warning("Can not change CurrentPaintModule's color because CurrentPaintModule is null");
            return;
        }

        currentPaintModule.SetBrushColor(col);
    }

    public void ListenForDragInput(DragPackage package)
    {
        switch (package.DragState)
        {
            case DragState.Begin:
                BeginStroke(package);
                break;
            case DragState.Drag when package.PointerID == _currentDragPointerID:
                PaintSegment(_previousDragPos, package.DragPosition);
                _previousDragPos = package.DragPosition;
                break;
            case DragState.End when package.PointerID == _currentDragPointerID:
                EndStroke();
                break;
        }
    }

    public void ListenForClickInput(Vector2 clickPos)
    {
        if (PressTarget(clickPos) is not var (paintable, point))
        {
            return;
        }

        var c = BoundsCoordinates(point, paintable);
        var dot = new Vector4(c.X, c.Y, c.X, c.Y);
        if (_currentDragPointerID == NoPointer)
        {
            PaintTap(paintable, dot);
        }
        else if (ReferenceEquals(paintable, _currentObjectPainting))
        {
            // Another finger's tap during a stroke adds its dot quietly: announcing its end would switch
            // every other part's collider back on, and the stroke would run onto its neighbours.
            PaintWithCurrentModule(paintable, dot);
        }
    }

    protected override void OnCreated()
    {
        _currentObjectPainting = null;
        _currentDragPointerID = NoPointer;
    }

    protected override void OnEnabled()
    {
        onDragInputReceived?.RegisterListener<DragPackage>(ListenForDragInput);
        onClickInputReceived?.RegisterListener<Vector2>(ListenForClickInput);
        onActivePaintModuleDemanded?.RegisterListener<Action<TexturePaintModule?>>(BroadcastActivePaintModule);
        onSwitchActivePaintModuleDemanded?.RegisterListener<TexturePaintModule?>(SetCurrentPaintModule);
    }

    protected override void OnDisabled()
    {
        onDragInputReceived?.RemoveListener<DragPackage>(ListenForDragInput);
        onClickInputReceived?.RemoveListener<Vector2>(ListenForClickInput);
        onActivePaintModuleDemanded?.RemoveListener<Action<TexturePaintModule?>>(BroadcastActivePaintModule);
        onSwitchActivePaintModuleDemanded?.RemoveListener<TexturePaintModule?>(SetCurrentPaintModule);
    }

    /// <summary>The camera the rays are cast through.</summary>
    protected abstract Camera? CastCamera();

    /// <summary>Paints the dot of a tap on <paramref name="paintable"/>.</summary>
    protected abstract void PaintTap(PaintableObject paintable, Vector4 dot);

    /// <summary>Paints the segment from the previous screen point to the current one.</summary>
    protected abstract void PaintSegment(Vector2 previous, Vector2 current);

    /// <summary>The first hit of the painter's cast at a screen point (none without a camera).</summary>
    protected RaycastHit2D Cast(Vector2 screenPoint)
    {
        var ray = RayThrough(screenPoint);
        return ray is { } r ? Physics2D.Raycast(Planar(r.Origin), Planar(r.Direction), CastDistance, Physics2D.DefaultRaycastLayers) : default;
    }

    /// <summary>Every hit of the painter's cast at a screen point, in the order the cast reports them.</summary>
    protected IReadOnlyList<RaycastHit2D> CastAll(Vector2 screenPoint)
    {
        var ray = RayThrough(screenPoint);
        return ray is { } r ? Physics2D.RaycastAll(Planar(r.Origin), Planar(r.Direction), CastDistance, Physics2D.DefaultRaycastLayers) : [];
    }

    /// <summary>
    /// What a press at a screen point paints, and where: the paintable under it, or, when only the background or
    /// nothing lies there, the part whose edge is nearest within <see cref="outlineReach"/>, at that edge.
    /// </summary>
    protected (PaintableObject Paintable, Vector2 Point)? PressTarget(Vector2 screenPoint)
    {
        var hit = Cast(screenPoint);
        var paintable = PaintableOf(hit);
        if (paintable != null && !paintable.IsBackground)
        {
            return (paintable, hit.Point);
        }

        var near = NearestEdge(screenPoint, c => c.SceneObject.GetComponent<PaintableObject>() is { IsBackground: false });
        if (PaintableOf(near) is { } part)
        {
            return (part, near.Point);
        }

        return paintable == null ? null : (paintable, hit.Point);
    }

    /// <summary>Where a screen point lies on <paramref name="paintable"/>: under it, or at its edge when that is within <see cref="outlineReach"/>; null otherwise.</summary>
    protected Vector2? PointOn(PaintableObject paintable, Vector2 screenPoint)
    {
        var hit = Cast(screenPoint);
        if (ReferenceEquals(PaintableOf(hit), paintable))
        {
            return hit.Point;
        }

        var collider = paintable.PaintableCollider;
        var near = collider == null ? default : NearestEdge(screenPoint, c => ReferenceEquals(c, collider));
        return near ? near.Point : null;
    }

    /// <summary>The paintable on the hit collider's object, or null.</summary>
    protected static PaintableObject? PaintableOf(RaycastHit2D hit) =>
        hit.Collider == null ? null : hit.Collider.SceneObject.GetComponent<PaintableObject>();

    /// <summary>A world point's offset, in world units, from the lower-left corner of the paintable's renderer bounds.</summary>
    protected static Vector2 BoundsCoordinates(Vector2 worldPoint, PaintableObject paintable)
    {
        var min = paintable.Renderer!.Bounds.Min;
        return new Vector2(worldPoint.X - min.X, worldPoint.Y - min.Y);
    }

    /// <summary>Hands one segment or dot to the active tool.</summary>
    protected void PaintWithCurrentModule(PaintableObject paintable, Vector4 dragLine)
    {
        if (currentPaintModule == null)
        {
            Log.Warning("Nothing painted: no paint module is active.");
            return;
        }

        currentPaintModule.Paint(paintable, dragLine);
    }

    protected void BroadcastPaintStarted(PaintableObject paintable) => onPaintStarted?.Broadcast(paintable);

    protected void BroadcastPaintEnded(PaintableObject paintable) => onPaintEnded?.Broadcast(paintable);

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Y);

    private RaycastHit2D NearestEdge(Vector2 screenPoint, Func<Collider2D, bool> accept) =>
        outlineReach > 0 && RayThrough(screenPoint) is { } ray ? Physics2D.NearestEdge(Planar(ray.Origin), outlineReach, accept) : default;

    private Ray? RayThrough(Vector2 screenPoint)
    {
        var camera = CastCamera();
        if (camera == null)
        {
            Log.Warning("Painter has no camera to cast through.");
            return null;
        }

        return camera.ScreenPointToRay(screenPoint);
    }

    private void BeginStroke(DragPackage package)
    {
        // The mouse reports pointer id -1, so "a stroke runs" means any id but the sentinel.
        if (_currentDragPointerID != NoPointer)
        {
            return;
        }

        if (PressTarget(package.DragPosition) is not var (paintable, _))
        {
            return;
        }

        _previousDragPos = package.DragPosition;
        _currentDragPointerID = package.PointerID;
        currentPaintModule?.StartStroke();
        _currentObjectPainting = paintable;
        BroadcastPaintStarted(paintable);
    }

    private void EndStroke()
    {
        var painted = _currentObjectPainting;
        _currentDragPointerID = NoPointer;
        _previousDragPos = new Vector2(-1f, -1f);
        if (painted != null)
        {
            BroadcastPaintEnded(painted);
        }

        _currentObjectPainting = null;
    }
}
