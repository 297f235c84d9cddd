namespace Colvia.Engine.UI;

/// <summary>Walks the interface tree under a sorting canvas in draw order, the one walk drawing and hit testing share.</summary>
internal static class CanvasTree
{
    public static void Collect(Canvas layer, List<Graphic> into) => Walk(layer.Transform, layer, into);

    private static void Walk(Transform node, Canvas layer, List<Graphic> into)
    {
        var o = node.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.GetComponent<Canvas>() is { } canvas && !ReferenceEquals(canvas, layer))
        {
            // A nested canvas that is switched off hides its part of the tree; one that sorts itself draws apart.
            if (!canvas.Enabled || canvas.OverrideSorting)
            {
                return;
            }
        }

        foreach (var c in o.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                into.Add(g);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), layer, into);
        }
    }
}
