namespace Colvia.Engine.Graphics;

/// <summary>What a camera saw at one moment (<see cref="Camera.Snapshot(Rect?, int, int, Func{RenderTarget, TextureBase})"/>), drawn later on any thread.</summary>
public sealed class CameraSnapshot
{
    private readonly SoftwareRenderer _prepared;

    internal CameraSnapshot(SoftwareRenderer prepared, int width, int height)
    {
        _prepared = prepared;
        Width = width;
        Height = height;
    }

    /// <summary>Width of the view in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the view in pixels.</summary>
    public int Height { get; }

    /// <summary>Draws the view into a created target of the snapshot's size; safe on any thread, once or more.</summary>
    public void DrawInto(RenderTarget target)
    {
        if (target.Width != Width || target.Height != Height)
        {
            throw new ArgumentException($"The snapshot is {Width} x {Height}, the target {target.Width} x {target.Height}.", nameof(target));
        }

        _prepared.Draw(target);
    }
}
