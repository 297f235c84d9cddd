namespace Colvia;

/// <summary>Facts about the game the host and the authored scenes share.</summary>
public static class GameInfo
{
    /// <summary>The window title and the name in shared texts.</summary>
    public const string Title = "Colvia";

    /// <summary>The application's id; the file provider that shares its pictures answers for this followed by ".provider".</summary>
    public const string ApplicationId = "app.colvia";
}
