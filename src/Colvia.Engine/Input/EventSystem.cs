using System.Numerics;

namespace Colvia.Engine.Input;

/// <summary>
/// Routes pointer presses, moves and releases to the topmost object under the pointer. A press that moves
/// farther than <see cref="DragThreshold"/> pixels becomes a drag (begin, moves, end, sent to the drag
/// handler found from the pressed object upwards); a release without a drag over the pressed object's click
/// handler is a click. Several pointers are tracked at once by id.
/// </summary>
public sealed class EventSystem
{
    private readonly List<IPointerRaycaster> _raycasters = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<PointerHit> _hits = new();

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Current => Of(World.Current);

    /// <summary>The event system of <paramref name="world"/>.</summary>
    public static EventSystem Of(World world) => world.Services.GetOrAdd(() => new EventSystem());

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Adds a raycaster (canvases add themselves).</summary>
    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster))
        {
            _raycasters.Add(raycaster);
        }
    }

    /// <summary>Removes a raycaster.</summary>
    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>True while the pointer is pressed.</summary>
    public bool IsPressed(int pointerId) => _pointers.ContainsKey(pointerId);

    /// <summary>The topmost object under a screen point, or null.</summary>
    public SceneObject? ObjectUnder(Vector2 screenPosition)
    {
        _hits.Clear();
        foreach (var r in _raycasters.ToArray())
        {
            r.Raycast(screenPosition, _hits);
        }

        SceneObject? best = null;
        var bestOrder = int.MinValue;
        var bestDepth = int.MinValue;
        foreach (var h in _hits)
        {
            if (!h.Target.ActiveInHierarchy)
            {
                continue;
            }

            if (best is null || h.SortOrder > bestOrder || (h.SortOrder == bestOrder && h.Depth > bestDepth))
            {
                best = h.Target;
                bestOrder = h.SortOrder;
                bestDepth = h.Depth;
            }
        }

        return best;
    }

    /// <summary>A pointer went down.</summary>
    public void PointerDown(int pointerId, Vector2 position)
    {
        if (_pointers.ContainsKey(pointerId))
        {
            PointerUp(pointerId, position);
        }

        MarkChanged();
        var state = new PointerState(new PointerEventData(pointerId)
        {
            Position = position,
            PressPosition = position,
        });
        _pointers[pointerId] = state;
        try
        {
            var target = ObjectUnder(position);
            state.Data.PressedObject = target;
            state.Data.CurrentObject = target;
            state.DownHandler = Find<IPointerDownHandler>(target);
            state.ClickHandler = Find<IPointerClickHandler>(target);
            state.DragHandler = Find<IDragHandler>(target) as object ?? Find<IBeginDragHandler>(target);
            state.UpHandler = Find<IPointerUpHandler>(target);
            state.DownHandler?.OnPointerDown(state.Data);
        }
        catch (Exception e)
        {
            Abandon(state, e);
        }
    }

    /// <summary>A pointer moved (pressed or not).</summary>
    public void PointerMove(int pointerId, Vector2 position)
    {
        if (!_pointers.TryGetValue(pointerId, out var state))
        {
            return;
        }

        var data = state.Data;
        if (position == data.Position)
        {
            return;
        }

        MarkChanged();
        data.Delta = position - data.Position;
        data.Position = position;
        try
        {
            if (!data.Dragging)
            {
                if (state.DragHandler is null || Vector2.Distance(position, data.PressPosition) < DragThreshold)
                {
                    return;
                }

                data.Dragging = true;
                data.CurrentObject = ObjectUnder(position);
                (state.DragHandler as IBeginDragHandler)?.OnBeginDrag(data);
            }

            if (IsLive(state.DragHandler))
            {
                (state.DragHandler as IDragHandler)?.OnDrag(data);
            }
        }
        catch (Exception e)
        {
            Abandon(state, e);
        }
    }

    /// <summary>A pointer was released.</summary>
    public void PointerUp(int pointerId, Vector2 position)
    {
        if (!_pointers.Remove(pointerId, out var state))
        {
            return;
        }

        MarkChanged();
        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        try
        {
            data.CurrentObject = ObjectUnder(position);
            if (IsLive(state.UpHandler))
            {
                state.UpHandler!.OnPointerUp(data);
            }

            if (data.Dragging)
            {
                EndDrag(state);
                return;
            }

            if (state.ClickHandler is not null && IsLive(state.ClickHandler)
                && ReferenceEquals(Find<IPointerClickHandler>(data.CurrentObject), state.ClickHandler))
            {
                state.ClickHandler.OnPointerClick(data);
            }
        }
        catch (Exception e)
        {
            Abandon(state, e);
        }
    }

    /// <summary>Ends every press without clicks (the window lost focus).</summary>
    public void CancelAll()
    {
        if (_pointers.Count > 0)
        {
            MarkChanged();
        }

        foreach (var id in _pointers.Keys.ToArray())
        {
            var state = _pointers[id];
            _pointers.Remove(id);
            try
            {
                EndDrag(state);
            }
            catch (Exception e)
            {
                Abandon(state, e);
            }
        }
    }

    /// <summary>Input may change anything on screen: the host draws the next frame.</summary>
    private static void MarkChanged() => World.CurrentOrNull?.Changes.Mark();

    /// <summary>The first active, enabled component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    private static T? Find<T>(SceneObject? o)
        where T : class
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    /// <summary>Sends the end of a running drag once.</summary>
    private static void EndDrag(PointerState state)
    {
        if (state.Data.Dragging && !state.DragEnded && IsLive(state.DragHandler))
        {
            state.DragEnded = true;
            (state.DragHandler as IEndDragHandler)?.OnEndDrag(state.Data);
        }
    }

    /// <summary>
    /// A handler failed: like a failing frame hook it is logged and the game goes on. The press is over
    /// (its later events are ignored, it clicks nothing) and a running drag is ended, so a stroke finishes
    /// cleanly with what it painted so far.
    /// </summary>
    private void Abandon(PointerState state, Exception e)
    {
        Log.Error($"Pointer {state.Data.PointerId} on '{state.Data.PressedObject?.Name}': an event handler failed; the press ends here: {e}");
        if (_pointers.TryGetValue(state.Data.PointerId, out var current) && ReferenceEquals(current, state))
        {
            _pointers.Remove(state.Data.PointerId);
        }

        try
        {
            EndDrag(state);
        }
        catch (Exception again)
        {
            Log.Error($"Pointer {state.Data.PointerId}: ending its drag failed too: {again}");
        }
    }

    private static bool IsLive(object? handler) => handler is Component c ? c.IsActiveAndEnabled : handler is not null;

    private sealed class PointerState(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;

        public IPointerDownHandler? DownHandler { get; set; }

        public IPointerUpHandler? UpHandler { get; set; }

        public IPointerClickHandler? ClickHandler { get; set; }

        public object? DragHandler { get; set; }

        public bool DragEnded { get; set; }
    }
}
