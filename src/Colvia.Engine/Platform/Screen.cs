namespace Colvia.Engine;

/// <summary>The window's size and safe area in pixels, as the host reports them (origin at the lower left).</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 800;

    /// <summary>The part of the screen not covered by notches or system bars.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1280, 800);

    /// <summary>Raised after the size or safe area changed.</summary>
    public event Action? Changed;

    /// <summary>Sets the size; the safe area becomes the whole screen unless given.</summary>
    public void Resize(int width, int height, Rect? safeArea = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = safeArea ?? new Rect(0, 0, Width, Height);
        Changed?.Invoke();
    }
}
