namespace Colvia.Services.DeviceBridge;

/// <summary>Keeps every file the game asked the desktop to open or show, and starts nothing.</summary>
public sealed class RecordingShell : IDesktopShell
{
    public List<string> Calls { get; } = new();

    public bool Open(string file)
    {
        Calls.Add("open " + file);
        return true;
    }

    public bool ShowInFolder(string file)
    {
        Calls.Add("folder " + file);
        return true;
    }
}
