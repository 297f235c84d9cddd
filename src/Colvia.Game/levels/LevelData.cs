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

    private Action? _onLevelImageDataSaved;
    private int _totalImagePartToWrite;

    /// <summary>The saved record held in memory, or null while the picture has no saved progress.</summary>
    public LevelImageData? LevelImageData { get; set; }

    /// <summary>The picture's template, loaded from the built-in content on every read; null when the path names nothing.</summary>
    public ObjectTemplate? LevelImageTemplate => Resources.Load<ObjectTemplate>(levelImagePrefPath);

    /// <summary>The saved thumbnail's path, or null without a record.</summary>
    public string? LevelTumbnailPath => LevelImageData?.LevelImageTumbnailPath;

    public int LevelIndex => levelIndex;

    private SavedPictureLayout Layout => new(World.Current.Application.PersistentDataPath, levelImageID);

    /// <summary>Hands part <paramref name="index"/>'s saved image to the callback, or null when there is none.</summary>
    public void GetLevelImagePartOverrideTextureAsync(int index, Action<Texture?> callback)
    {
        if (LevelImageData is null)
        {
            callback?.Invoke(null);
            return;
        }

        if (index < 0 || index >= LevelImageData.PartsSize)
        {
            Log.Warning(LevelImageData.PartIndexOutOfBoundsMessage);
            callback?.Invoke(null);
            return;
        }

        var path = LevelImageData.ImagePartDatas[index]?.OverrideTextureFilePath;
        if (!IsTrusted(path, Layout))
        {
            callback?.Invoke(null);
            return;
        }

        Storer().LoadTextureFromDiskAsync(path!, callback);
    }

    /// <summary>Hands the saved thumbnail to the callback, or the default thumbnail at once when nothing was saved.</summary>
    public void GetTumbnailTexture(Action<Texture?> callback)
    {
        if (LevelImageData is null)
        {
            callback?.Invoke(GetDefaultTumbnail());
            return;
        }

        var path = LevelImageData.LevelImageTumbnailPath;
        if (!IsTrusted(path, Layout))
        {
            callback?.Invoke(null);
            return;
        }

        Storer().LoadTextureFromDiskAsync(path, callback);
    }

    /// <summary>The built-in thumbnail shown while nothing was saved (shared: do not destroy it).</summary>
    public Texture? GetDefaultTumbnail()
    {
        var texture = Resources.Load<Texture>(defaultTumbnailPath);
        if (texture is null)
        {
            Log.Warning(MissingDefaultThumbnailWarning);
        }

        return texture;
    }

    public Texture? GetDefaultTumbnailTexture() => GetDefaultTumbnail();

    /// <summary>The record on disk, or null when there is none or it cannot be read (which is logged).</summary>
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
            return null;
        }
    }

    protected override void OnEnabled()
    {
        _onLevelImageDataSaved = null;
        LevelImageData = null;
        LevelImageData = LoadLevelImagePartData();
    }

    private static bool IsTrusted(string? path, SavedPictureLayout layout)
    {
        if (layout.IsOwnFile(path))
        {
            return true;
        }

        Log.Warning("A saved record names a file outside its picture's folders; it is ignored => " + path);
        return false;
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
