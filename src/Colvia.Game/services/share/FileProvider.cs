namespace Colvia.Services.DeviceBridge;

/// <summary>
/// Hands out content addresses for files under one folder (the game's persistent data folder) and turns
/// them back into files. Any file outside that folder is refused, so nothing else can be handed to another program.
/// </summary>
public sealed class FileProvider
{
    private readonly string _root;

    public FileProvider(string authority, string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(authority);
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        Authority = authority;
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
    }

    public string Authority { get; }

    /// <summary>The address of a file through the activity's provider for <paramref name="authority"/>; refuses files outside its folder.</summary>
    public static ContentUri GetUriForFile(Activity activity, string authority, FileInfo file)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(file);
        var provider = activity.FileProviderFor(authority)
            ?? throw new ArgumentException("Couldn't find meta-data for provider with authority " + authority);
        return provider.UriFor(file.FullName);
    }

    /// <summary>The address of a file under the folder.</summary>
    public ContentUri UriFor(string file)
    {
        var full = Inside(file) ?? throw new ArgumentException("Failed to find configured root that contains " + file);
        var relative = Path.GetRelativePath(_root, full).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return new ContentUri(Authority, "data/" + string.Join('/', relative.Select(Uri.EscapeDataString)));
    }

    /// <summary>The file an address of this provider names, or null when it is not one of its files.</summary>
    public string? Resolve(ContentUri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!string.Equals(uri.Authority, Authority, StringComparison.Ordinal) || !uri.Path.StartsWith("data/", StringComparison.Ordinal))
        {
            return null;
        }

        var segments = uri.Path["data/".Length..].Split('/').Select(Uri.UnescapeDataString).ToArray();
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".." || s.IndexOfAny(['/', '\\']) >= 0))
        {
            return null;
        }

        return Inside(Path.Combine([_root, .. segments]));
    }

    /// <summary>The full path when it lies under the folder (also after following a symbolic link), else null.</summary>
    private string? Inside(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }

        if (!IsUnderRoot(full))
        {
            return null;
        }

        try
        {
            // A link inside the folder must not lead outside it.
            var target = File.Exists(full) ? new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) : null;
            return target is null || IsUnderRoot(Path.GetFullPath(target.FullName)) ? full : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private bool IsUnderRoot(string full)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Length > _root.Length + 1
            && full.StartsWith(_root, comparison)
            && (full[_root.Length] == Path.DirectorySeparatorChar || full[_root.Length] == Path.AltDirectorySeparatorChar);
    }
}
