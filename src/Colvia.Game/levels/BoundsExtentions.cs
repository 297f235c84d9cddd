using System.Numerics;
using Colvia.Engine.Graphics;

namespace Colvia.LevelSystem;

public static class BoundsExtentions
{
    /// <summary>The box around both in x and y; the z range stays the base's.</summary>
    public static Bounds CombineWith(this Bounds self, Bounds other)
    {
        var min = new Vector3(Math.Min(self.Min.X, other.Min.X), Math.Min(self.Min.Y, other.Min.Y), self.Min.Z);
        var max = new Vector3(Math.Max(self.Max.X, other.Max.X), Math.Max(self.Max.Y, other.Max.Y), self.Max.Z);
        return Bounds.FromMinMax(min, max);
    }
}
