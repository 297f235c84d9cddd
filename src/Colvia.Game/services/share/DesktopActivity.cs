using Colvia.Engine;

namespace Colvia.Services.DeviceBridge;

/// <summary>What a desktop can do with a shared painting: open it in the image viewer or show it in its folder.</summary>
public sealed class ShareChoice(string title, string file, string? subject, string? text, IDesktopShell shell)
{
    public string Title { get; } = title;

    /// <summary>The shared file, as the game's file provider resolved it.</summary>
    public string File { get; } = file;

    public string? Subject { get; } = subject;

    public string? Text { get; } = text;

    /// <summary>False when no viewer could be started.</summary>
    public bool OpenInViewer() => shell.Open(File);

    /// <summary>False when no file manager could be started.</summary>
    public bool ShowInFolder() => shell.ShowInFolder(File);
}

/// <summary>
/// The activity on a desktop. Its file provider covers the persistent data folder; a send chooser is answered
/// by the game's own chooser (<see cref="Chooser"/>), and only a file the provider resolved is ever opened.
/// The media index has nothing to do on a desktop: scans are logged.
/// </summary>
public sealed class DesktopActivity : Activity
{
    private readonly Func<string> _picturesFolder;
    private string? _pictures;

    public DesktopActivity(string dataFolder, Func<string> picturesFolder, IDesktopShell shell)
    {
        _picturesFolder = picturesFolder;
        Shell = shell;
        AddFileProvider(new FileProvider(ApplicationId + ".provider", dataFolder));
    }

    public override string ApplicationId => GameInfo.ApplicationId;

    public IDesktopShell Shell { get; }

    /// <summary>Shows the game's chooser; set while the painting screen can show it.</summary>
    public Action<ShareChoice>? Chooser { get; set; }

    /// <summary>The activity for this machine: the data folder, the pictures folder from the command line or the system, the desktop's openers.</summary>
    public static DesktopActivity ForThisMachine(string dataFolder) =>
        new(dataFolder, () => PicturesFolder.Resolve(System.Environment.GetCommandLineArgs(), System.Environment.GetEnvironmentVariable), new DesktopShell());

    public override void StartActivity(Intent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        var send = intent.Action == Intent.ActionChooser ? intent.Extra<Intent>(Intent.ExtraIntent) : intent;
        if (send?.Action != Intent.ActionSend || send.Extra<ContentUri>(Intent.ExtraStream) is not { } uri)
        {
            Log.Warning("The desktop cannot start '" + (send?.Action ?? intent.Action) + "'; nothing happens.");
            return;
        }

        var file = ResolveContent(uri);
        if (file is null || (send.Flags & Intent.FlagGrantReadUriPermission) == 0)
        {
            throw new UnauthorizedAccessException("The shared address " + uri + " is not a readable file of the game.");
        }

        if (!System.IO.File.Exists(file))
        {
            throw new FileNotFoundException("The shared painting does not exist.", file);
        }

        var choice = new ShareChoice(intent.Extra<string>(Intent.ExtraTitle) ?? "", file, send.Extra<string>(Intent.ExtraSubject), send.Extra<string>(Intent.ExtraText), Shell);
        if (Chooser is { } show)
        {
            show(choice);
        }
        else
        {
            // Opening a viewer is for a grown-up to choose: without the chooser nothing is started.
            throw new InvalidOperationException("No chooser is on screen to share the painting with.");
        }
    }

    public override string GetExternalStoragePublicDirectory(string type) => _pictures ??= _picturesFolder();

    public override void ScanFiles(IReadOnlyList<string> paths, IReadOnlyList<string>? mimeTypes) =>
        Log.Info("Media scan (nothing to index on a desktop): " + string.Join(", ", paths));
}
