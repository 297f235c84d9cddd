using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.UI;

namespace Colvia.UserInterface;

/// <summary>
/// Re-places a screen's elements whenever the area they live in changes size (the window was resized or
/// turned on its side), and once when switched on: the rules themselves live where the screen is built.
/// </summary>
public sealed class Relayout : Component
{
    /// <summary>The area whose size the rules read (a top canvas's rectangle: the window in layout units).</summary>
    public RectTransform area = null!;

    /// <summary>Places the elements for an area of the given size.</summary>
    public Action<Vector2> arrange = _ => { };

    protected override void OnEnabled()
    {
        area.SizeChanged += Run;
        Run();
    }

    protected override void OnDisabled() => area.SizeChanged -= Run;

    private void Run() => arrange(area.Size);
}
