using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Centre in world units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Colour at full opacity.</summary>
    public Color Color { get; set; }

    /// <summary>Seconds lived.</summary>
    public float Age { get; set; }

    /// <summary>Seconds it lives.</summary>
    public float LifeTime { get; set; }

    /// <summary>Phase of the paper's flip (the drawn width is scaled by its cosine).</summary>
    public float FlipPhase { get; set; }

    /// <summary>Radians per second of the flip.</summary>
    public float FlipSpeed { get; set; }

    /// <summary>Opacity now: full, fading out over the last part of its life.</summary>
    public readonly float Alpha(float fadeFraction)
    {
        var left = 1 - (Age / LifeTime);
        return fadeFraction <= 0 ? 1 : Math.Clamp(left / fadeFraction, 0, 1);
    }
}
