using System.Numerics;
using Colvia.Engine;

namespace Colvia.SceneManagement;

/// <summary>
/// The window's edges the painting screen keeps for its buttons and panels (left, right, top, bottom, in
/// screen pixels): the camera fits the picture into the rest, so an open panel never hides it. Zero where the
/// panels are drawn over the picture.
/// </summary>
public sealed class PictureRoom
{
    private Vector4 _insets;

    /// <summary>The room of a world.</summary>
    public static PictureRoom Of(World world) => world.Services.GetOrAdd(() => new PictureRoom());

    /// <summary>Raised after the kept edges changed.</summary>
    public event Action? Changed;

    /// <summary>Left, right, top and bottom edges kept, in screen pixels.</summary>
    public Vector4 Insets
    {
        get => _insets;
        set
        {
            if (value == _insets)
            {
                return;
            }

            _insets = value;
            Changed?.Invoke();
        }
    }
}
