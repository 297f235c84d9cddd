namespace Colvia;

/// <summary>Facts about the game the host and the authored scenes share.</summary>
public static class GameInfo
{
    /// <summary>The window title and the name in shared texts.</summary>
    public const string Title = "Colvia";
}
