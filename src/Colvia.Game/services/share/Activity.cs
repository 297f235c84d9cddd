using Colvia.Engine;

namespace Colvia.Services.DeviceBridge;

/// <summary>
/// The running game as the device sees it: it owns the file providers, starts intents, knows the public
/// pictures folder and asks the media index to look at new files.
/// </summary>
public abstract class Activity
{
    private readonly List<FileProvider> _providers = new();

    /// <summary>The game's application id; its file provider's authority is this followed by ".provider".</summary>
    public abstract string ApplicationId { get; }

    /// <summary>The activity of the current world, or null when none was installed.</summary>
    public static Activity? Current
    {
        get => World.CurrentOrNull?.Services.Get<Activity>();
        set => World.Current.Services.Set(value);
    }

    public IReadOnlyList<FileProvider> FileProviders => _providers;

    /// <summary>Declares a file provider, as a manifest would.</summary>
    public void AddFileProvider(FileProvider provider) => _providers.Add(provider);

    public FileProvider? FileProviderFor(string authority) => _providers.FirstOrDefault(p => string.Equals(p.Authority, authority, StringComparison.Ordinal));

    /// <summary>Starts what the intent asks for; returns once it is started.</summary>
    public abstract void StartActivity(Intent intent);

    /// <summary>The folder of a kind of public file (only pictures are known).</summary>
    public abstract string GetExternalStoragePublicDirectory(string type);

    /// <summary>Asks the media index to look at these files.</summary>
    public abstract void ScanFiles(IReadOnlyList<string> paths, IReadOnlyList<string>? mimeTypes);

    /// <summary>The file a content address names, through the provider that handed it out, or null.</summary>
    public string? ResolveContent(ContentUri uri) => FileProviderFor(uri.Authority)?.Resolve(uri);
}

/// <summary>The kinds of public folder.</summary>
public static class PublicFolders
{
    public const string DirectoryPictures = "Pictures";
}

/// <summary>The media index: new files are looked at so picture viewers list them.</summary>
public static class MediaScannerConnection
{
    public static void ScanFile(Activity activity, string[] paths, string[]? mimeTypes)
    {
        ArgumentNullException.ThrowIfNull(activity);
        activity.ScanFiles(paths, mimeTypes);
    }
}
