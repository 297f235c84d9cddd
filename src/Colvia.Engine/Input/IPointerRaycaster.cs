using System.Numerics;

namespace Colvia.Engine.Input;

/// <summary>Finds the objects under a screen point (a canvas tree, the world through a camera).</summary>
public interface IPointerRaycaster
{
    /// <summary>Appends every hit under the point; the event system sorts them (higher sort order, then depth, first).</summary>
    void Raycast(Vector2 screenPosition, List<PointerHit> hits);
}
