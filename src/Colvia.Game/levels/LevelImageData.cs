using System.Text.Json.Serialization;
using Colvia.Engine;

namespace Colvia.Data;

/// <summary>The saved record of a picture: one entry per part (the background last) and the thumbnail's path.</summary>
public sealed class LevelImageData : IDisposable
{
    public const string PartIndexOutOfBoundsMessage = "The index of LevelImagePart is out of the bounds of levelImageParts array";

    public LevelImageData()
    {
    }

    public LevelImageData(LevelImagePartData[] imagePartDatas, string levelImageTumbnailPath)
    {
        ImagePartDatas = imagePartDatas;
        LevelImageTumbnailPath = levelImageTumbnailPath;
    }

    [JsonPropertyName("ImagePartDatas")]
    [JsonPropertyOrder(0)]
    public LevelImagePartData[] ImagePartDatas { get; set; } = [];

    [JsonPropertyName("LevelImageTumbnailPath")]
    [JsonPropertyOrder(1)]
    public string LevelImageTumbnailPath { get; set; } = "";

    [JsonIgnore]
    public int PartsSize => ImagePartDatas.Length;

    /// <summary>True for a record made from the files found on disk because the stored one could not be read.</summary>
    [JsonIgnore]
    public bool IsRecovered { get; init; }

    /// <summary>Entry <paramref name="index"/>, or null (with an error line) when there is no such entry.</summary>
    public LevelImagePartData? GetPartData(int index)
    {
        if (index < 0 || index >= ImagePartDatas.Length)
        {
            Log.Error(PartIndexOutOfBoundsMessage);
            return null;
        }

        return ImagePartDatas[index];
    }

    /// <summary>Deletes every part file the record lists, in index order.</summary>
    public void Dispose()
    {
        foreach (var part in ImagePartDatas)
        {
            part?.Dispose();
        }
    }
}
