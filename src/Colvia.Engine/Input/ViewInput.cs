using System.Numerics;

namespace Colvia.Engine.Input;

/// <summary>
/// Requests to move the view of one world, from whatever input asks for them (the mouse wheel, a right or
/// middle mouse drag, two fingers); the game's camera answers them. Screen points and moves are in pixels, y up.
/// </summary>
public sealed class ViewInput
{
    /// <summary>Raised to zoom about a screen point by a factor (above 1 comes closer).</summary>
    public event Action<Vector2, float>? Zoomed;

    /// <summary>Raised to move what is shown by a screen distance.</summary>
    public event Action<Vector2>? Panned;

    /// <summary>Raised to go back to the fitted view.</summary>
    public event Action? ResetRequested;

    /// <summary>The view requests of a world, made on first use.</summary>
    public static ViewInput Of(World world) => world.Services.GetOrAdd(() => new ViewInput());

    /// <summary>Zooms about <paramref name="about"/> by <paramref name="factor"/>.</summary>
    public void Zoom(Vector2 about, float factor) => Zoomed?.Invoke(about, factor);

    /// <summary>Moves what is shown by <paramref name="screenDelta"/>.</summary>
    public void Pan(Vector2 screenDelta) => Panned?.Invoke(screenDelta);

    /// <summary>Back to the fitted view.</summary>
    public void Reset() => ResetRequested?.Invoke();
}
