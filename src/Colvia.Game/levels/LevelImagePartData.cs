using System.Text.Json.Serialization;

namespace Colvia.Data;

/// <summary>Where the saved image of one part of a picture lies.</summary>
public sealed class LevelImagePartData : IDisposable
{
    public LevelImagePartData()
    {
    }

    public LevelImagePartData(string overrideTextureFilePath) => OverrideTextureFilePath = overrideTextureFilePath;

    /// <summary>The full path of the part's PNG file.</summary>
    [JsonPropertyName("OverrideTextureFilePath")]
    public string OverrideTextureFilePath { get; set; } = "";

    /// <summary>Deletes the part's file if it exists.</summary>
    public void Dispose()
    {
        if (!string.IsNullOrEmpty(OverrideTextureFilePath))
        {
            AtomicFile.Delete(OverrideTextureFilePath);
        }
    }
}
