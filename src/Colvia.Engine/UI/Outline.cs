using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.UI;

/// <summary>Draws the graphic on the same object once more behind itself, shifted and in one colour, as a rim.</summary>
public sealed class Outline : Component
{
    /// <summary>The rim's colour.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>How far the rim reaches, in layout units (x and y).</summary>
    public Vector2 EffectDistance { get; set; } = new(4, 4);
}
