using System.Numerics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

/// <summary>A tool that paints nothing and remembers every segment it was given.</summary>
internal sealed class RecordingPaintModule : TexturePaintModule
{
    public List<(PaintableObject Paintable, Vector4 Line)> Calls { get; } = new();

    /// <summary>A shared journal of events across tools and channels.</summary>
    public List<string>? Journal { get; set; }

    public override void Paint(PaintableObject paintableObject, Vector4 dragLine)
    {
        Calls.Add((paintableObject, dragLine));
        Journal?.Add($"{Name}:paint:{paintableObject.SceneObject.Name}");
    }
}
