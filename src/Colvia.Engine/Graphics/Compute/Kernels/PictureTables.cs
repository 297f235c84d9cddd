namespace Colvia.Engine.Graphics.Kernels;

/// <summary>A brush picture's tables pinned for one tile: the four tables apart, and the same entries side by side.</summary>
internal readonly unsafe struct PictureTables(float* keep, float* red, float* green, float* blue, float* quads)
{
    public float* Keep { get; } = keep;

    public float* Red { get; } = red;

    public float* Green { get; } = green;

    public float* Blue { get; } = blue;

    /// <summary>Keep, red, green and blue of each entry in a row of four (see <see cref="BrushTexels.Quads"/>).</summary>
    public float* Quads { get; } = quads;
}
