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

    /// <summary>The folder where saved pictures and other data live.</summary>
    public string PersistentDataPath { get; set; } = "";

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game.</summary>
    public void Quit() => QuitRequested = true;
}
