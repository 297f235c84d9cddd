/*
 * Takes the place of the device's activity so that tests can read what the game asked of it. Calls
 * launch and scan nothing; they are only appended to lists.
 */
namespace Colvia.Services.DeviceBridge;

/// <summary>Keeps every started intent and media scan, for tests; its pictures folder is the one given.</summary>
public sealed class RecordingActivity : Activity
{
    private readonly string _pictures;
    private readonly List<Intent> _started = new();
    private readonly List<string> _scanned = new();

    public RecordingActivity(string dataFolder, string picturesFolder)
    {
        _pictures = picturesFolder;
        AddFileProvider(new FileProvider(ApplicationId + ".provider", dataFolder));
    }

    public override string ApplicationId => GameInfo.ApplicationId;

    public IReadOnlyList<Intent> Started => _started;

    public IReadOnlyList<string> Scanned => _scanned;

    public override void StartActivity(Intent intent) => _started.Add(intent);

    /// <summary>
    /// The type is ignored: any kind of folder gives the pictures folder.
    /// </summary>
    public override string GetExternalStoragePublicDirectory(string type) => _pictures;

    /// <summary>
    /// The MIME types are dropped, so tests can check paths only.
    /// </summary>
    public override void ScanFiles(IReadOnlyList<string> paths, IReadOnlyList<string>? mimeTypes) => _scanned.AddRange(paths);
}
