namespace Colvia.Services.DeviceBridge;

/// <summary>A request to the device to do something: an action, a data type, named extras, clip data and flags.</summary>
public sealed class Intent
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraStream = "android.intent.extra.STREAM";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";
    public const int FlagGrantReadUriPermission = 0x1;

    private readonly Dictionary<string, object> _extras = new(StringComparer.Ordinal);

    public string? Action { get; private set; }

    public string? Type { get; private set; }

    public ClipData? ClipData { get; private set; }

    public int Flags { get; private set; }

    public IReadOnlyDictionary<string, object> Extras => _extras;

    /// <summary>Wraps <paramref name="target"/> in a chooser titled <paramref name="title"/>: the device lets the user pick how.</summary>
    public static Intent CreateChooser(Intent target, string? title)
    {
        ArgumentNullException.ThrowIfNull(target);
        var chooser = new Intent().SetAction(ActionChooser).PutExtra(ExtraIntent, target);
        return title is null ? chooser : chooser.PutExtra(ExtraTitle, title);
    }

    public Intent SetAction(string action)
    {
        Action = action;
        return this;
    }

    public Intent SetType(string type)
    {
        Type = type;
        return this;
    }

    public Intent PutExtra(string name, object value)
    {
        _extras[name] = value;
        return this;
    }

    public Intent SetClipData(ClipData clip)
    {
        ClipData = clip;
        return this;
    }

    public Intent AddFlags(int flags)
    {
        Flags |= flags;
        return this;
    }

    /// <summary>The extra of that name if it has that type, or null.</summary>
    public T? Extra<T>(string name)
        where T : class => _extras.TryGetValue(name, out var v) ? v as T : null;
}

/// <summary>Content handed along with an intent: a label and content addresses.</summary>
public sealed record ClipData(string Label, IReadOnlyList<ContentUri> Items)
{
    public static ClipData NewRawUri(string label, ContentUri uri) => new(label, [uri]);
}

/// <summary>A content address "content://authority/path" a file provider hands out for one of its files.</summary>
public sealed record ContentUri(string Authority, string Path)
{
    public override string ToString() => "content://" + Authority + "/" + Path;
}
