namespace Colvia.Engine;

/// <summary>Process-level settings and flags the game reads or sets.</summary>
public sealed class ApplicationState
{
    /// <summary>True in development builds (extra diagnostics).</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>True only when running inside an authoring editor; false in the game.</summary>
    public bool IsInsideEditor { get; set; }

    /// <summary>Frames per second the host aims for; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0: vertical sync off; 1: on.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The folder where saved paintings and other data live.</summary>
    public string PersistentDataPath { get; set; } = "";

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>True from the moment <see cref="Quitting"/> is raised: what fails now is not tried again in this run.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised once on the main thread when the application is about to close, before the world is torn down.</summary>
    public event Action? Quitting;

    /// <summary>Raises <see cref="Quitting"/> once; a failing listener is logged and the others still run.</summary>
    internal void RaiseQuitting()
    {
        IsQuitting = true;
        var listeners = Quitting;
        Quitting = null;
        foreach (var listener in listeners?.GetInvocationList().Cast<Action>() ?? [])
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("A listener of the application's closing failed: " + e);
            }
        }
    }
}
