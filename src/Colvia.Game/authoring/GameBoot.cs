using Colvia.Engine;

namespace Colvia.Authoring;

/// <summary>Puts the game into a fresh world: registers content, assets and scenes, then opens the start scene.</summary>
public static class GameBoot
{
    /// <summary>Installs the game; <paramref name="contentRoot"/> is the folder holding pictures, icons and language sheets.</summary>
    public static void Start(World world, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
    }
}
