using System.Numerics;

namespace Colvia.Engine;

/// <summary>An axis-aligned rectangle with its origin at the lower-left corner (y grows upwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Smallest corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>Largest corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Smallest x.</summary>
    public float XMin => X;

    /// <summary>Smallest y.</summary>
    public float YMin => Y;

    /// <summary>Largest x.</summary>
    public float XMax => X + Width;

    /// <summary>Largest y.</summary>
    public float YMax => Y + Height;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>A rectangle from two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
