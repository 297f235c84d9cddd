using System.Numerics;

namespace QumoTools.InputSystems.DragAndClickReceiver;

public enum DragState
{
    Begin = 0,
    Drag = 1,
    End = 2,
}

/// <summary>One moment of one pointer's drag: screen position in pixels, which moment, and the pointer's id.</summary>
public struct DragPackage
{
    public DragPackage(Vector2 position, DragState state, int pointerID)
    {
        DragPosition = position;
        DragState = state;
        PointerID = pointerID;
    }

    public Vector2 DragPosition { get; set; }

    public DragState DragState { get; set; }

    public int PointerID { get; set; }
}
