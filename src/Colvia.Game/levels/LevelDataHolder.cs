using Colvia.Engine;

namespace Colvia.Data;

/// <summary>Names the picture being played.</summary>
public sealed class LevelDataHolder : DataAsset
{
    public LevelData? CurrentLevelData { get; set; }
}
