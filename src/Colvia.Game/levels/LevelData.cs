using System.Text.Json;
using Colvia.Engine;
using Colvia.Engine.Graphics;

namespace Colvia.Data;

/// <summary>
/// One picture: its configuration and its saved progress (a record listing one PNG per part and a
/// thumbnail). The record is read when the asset is loaded; a save replaces it.
/// </summary>
public sealed partial class LevelData : DataAsset
{
    public const string MissingDefaultThumbnailWarning = "The given default tumbnail path does not contain a texture2D object";

    public int levelIndex;
    public string levelImagePrefPath = "";
    public string defaultTumbnailPath = "";
    public string levelImageID = "";
    public DataStorer? dataStorer;
    public Texture? square;

    private const int MaxRecoveredParts = 512;

    private LevelImageData? _warnedPartCount;

    /// <summary>The saved record held in memory, or null while the picture has no saved progress.</summary>
    public LevelImageData? LevelImageData { get; set; }

    /// <summary>The picture's template, loaded from the built-in content on every read; null when the path names nothing.</summary>
    public ObjectTemplate? LevelImageTemplate => Resources.Load<ObjectTemplate>(levelImagePrefPath);

    /// <summary>The saved thumbnail's path, or null without a record.</summary>
    public string? LevelTumbnailPath => LevelImageData?.LevelImageTumbnailPath;

    public int LevelIndex => levelIndex;

    private SavedPictureLayout Layout => new(Colvia.Profiles.ChildPlaces.PaintingFolder(World.Current), levelImageID);

    /// <summary>Hands part <paramref name="index"/>'s saved image to the callback, or null when there is none.</summary>
    public void GetLevelImagePartOverrideTextureAsync(int index, Action<Texture?> callback) =>
        GetLevelImagePartOverrideTextureAsync(index, null, callback);

    /// <summary>
    /// Hands part <paramref name="index"/>'s saved image to the callback, or null when there is none or it does
    /// not fit <paramref name="shape"/> (a record made for another number of parts, an image of another size):
    /// such a painting is set aside with a warning rather than put on the wrong part. Always answers, once.
    /// </summary>
    public void GetLevelImagePartOverrideTextureAsync(int index, SavedPartShape? shape, Action<Texture?> callback) =>
        GetPartAsync(index, shape, kept => kept.ToTexture("unsaved part " + index), Storer().LoadTextureFromDiskAsync, callback);

    /// <summary>
    /// As <see cref="GetLevelImagePartOverrideTextureAsync(int, SavedPartShape?, Action{Texture})"/>, the image read
    /// straight into the tiles of a new paint target, which the callback takes over: a part opens from it without a
    /// whole picture written in between.
    /// </summary>
    public void GetLevelImagePartPaintTargetAsync(int index, SavedPartShape? shape, Action<RenderTarget?> callback) =>
        GetPartAsync(index, shape, kept => kept.ToPaintTarget("unsaved part " + index), Storer().LoadPaintTargetFromDiskAsync, callback);

    private void GetPartAsync<T>(int index, SavedPartShape? shape, Func<UnsavedPainting.Image, T> fromKept, Action<string, ImageLimits, Action<T?>> load, Action<T?> callback)
        where T : class
    {
        if (_unsaved?.Part(index, shape) is { } kept)
        {
            // A save that could not reach the disk: the painting is still here.
            callback?.Invoke(fromKept(kept));
            return;
        }

        var record = LevelImageData;
        if (record is null)
        {
            callback?.Invoke(null);
            return;
        }

        if (shape is { } s && !record.IsRecovered && record.PartsSize != s.PartCount)
        {
            if (_warnedPartCount != record)
            {
                _warnedPartCount = record;
                Log.Warning("The saved painting of level '" + levelImageID + "' has " + record.PartsSize + " parts but the picture has "
                    + s.PartCount + "; it is set aside and the picture starts unpainted.");
            }

            callback?.Invoke(null);
            return;
        }

        if (index < 0 || index >= record.PartsSize)
        {
            Log.Warning(LevelImageData.PartIndexOutOfBoundsMessage);
            callback?.Invoke(null);
            return;
        }

        var stored = record.ImagePartDatas[index]?.OverrideTextureFilePath;
        if (Trusted(stored, Layout) is not { } path)
        {
            callback?.Invoke(null);
            return;
        }

        var limits = shape is { Width: > 0, Height: > 0 } known
            ? (known.ExactSize ? ImageLimits.ExactSize(known.Width, known.Height) : new ImageLimits(known.Width, known.Height, false))
            : ImageLimits.Any;
        load(path, limits, callback);
    }

    /// <summary>
    /// Hands the saved thumbnail to the callback on a later frame, or the default thumbnail (at once when nothing
    /// was saved) when there is no usable saved one. Always answers, once. A saved one comes at half its size when
    /// <paramref name="halved"/> (the default thumbnail comes as it is).
    /// </summary>
    public void GetTumbnailTexture(Action<Texture?> callback, bool halved = false)
    {
        if (_savesInFlight.LastOrDefault() is { } inFlight)
        {
            // Its thumbnail is read once it has landed, or shown from memory when it could not be written.
            inFlight.WhenEnded(() => GetTumbnailTexture(callback, halved));
            return;
        }

        if (_unsaved?.ThumbnailTexture(halved) is { } kept)
        {
            callback?.Invoke(HandedOut(kept));
            return;
        }

        var record = LevelImageData;
        if (record is null || Trusted(record.LevelImageTumbnailPath, Layout) is not { } path)
        {
            callback?.Invoke(GetDefaultTumbnail());
            return;
        }

        Storer().LoadTextureFromDiskAsync(path, ImageLimits.Any, texture => callback?.Invoke(HandedOut(texture) ?? GetDefaultTumbnail()), halved);
    }

    /// <summary>The built-in thumbnail shown while nothing was saved (shared: do not destroy it).</summary>
    public Texture? GetDefaultTumbnail()
    {
        var texture = Resources.Load<Texture>(defaultTumbnailPath);
        if (texture is null)
        {
            Log.Warning(MissingDefaultThumbnailWarning);
        }

        return HandedOut(texture);
    }

    public Texture? GetDefaultTumbnailTexture() => GetDefaultTumbnail();

    /// <summary>
    /// The record on disk, or null when there is none. A record that cannot be read is logged; the part files of
    /// the newest save folder (or of the layout before save folders) then stand in for it, so one damaged record
    /// does not lose intact paintings.
    /// </summary>
    public LevelImageData? LoadLevelImagePartData()
    {
        var layout = Layout;
        if (!layout.IsUsable)
        {
            Log.Error("Level '" + Name + "' has no usable storage identifier or data folder: '" + levelImageID + "'.");
            return null;
        }

        try
        {
            var record = Storer().LoadClassFromDisk<LevelImageData>(layout.RecordPath);
            if (record is null)
            {
                return null;
            }

            record.ImagePartDatas ??= [];
            record.LevelImageTumbnailPath ??= "";
            return record;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("The saved record of level '" + levelImageID + "' cannot be read and is ignored: " + layout.RecordPath + " (" + e.Message + ")");
            return RecoverFromFiles(layout);
        }
    }

    protected override void OnEnabled()
    {
        LevelImageData = null;
        LevelImageData = LoadLevelImagePartData();
    }

    /// <summary>The files of the newest save on disk, as a record that lists as many parts as it finds.</summary>
    private LevelImageData? RecoverFromFiles(SavedPictureLayout layout)
    {
        foreach (var generation in layout.GenerationsOnDisk().Append(0))
        {
            string PartAt(int i) => generation == 0 ? layout.PartPath(i) : layout.PartPath(generation, i);
            var parts = new List<LevelImagePartData>();
            for (var i = 0; i < MaxRecoveredParts && File.Exists(PartAt(i)); i++)
            {
                parts.Add(new LevelImagePartData(PartAt(i)));
            }

            if (parts.Count > 0)
            {
                Log.Warning("Level '" + levelImageID + "' reads the " + parts.Count + " part images found in its folder instead.");
                var thumbnail = generation == 0 ? layout.ThumbnailPath : layout.ThumbnailPathOf(generation);
                return new LevelImageData([.. parts], thumbnail) { IsRecovered = true };
            }
        }

        return null;
    }

    private static string? Trusted(string? path, SavedPictureLayout layout)
    {
        if (layout.Resolve(path) is { } resolved)
        {
            return resolved;
        }

        Log.Warning("A saved record names a file outside its picture's folders; it is ignored => " + path);
        return null;
    }

    private DataStorer Storer()
    {
        if (dataStorer is null)
        {
            // Keeps a misconfigured asset working rather than losing the player's picture.
            Log.Error("Level '" + levelImageID + "' has no data storer; a private one is used.");
            dataStorer = DataAsset.Create<DataStorer>();
        }

        return dataStorer;
    }
}
