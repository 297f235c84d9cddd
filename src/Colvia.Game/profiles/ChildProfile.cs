using System.Text.Json.Serialization;

namespace Colvia.Profiles;

/// <summary>
/// One child's place: the animal and colour they picked, an optional name a grown-up typed, the folder their
/// paintings live in (relative to the data folder; empty for the data folder itself, where paintings lived
/// before there were children) and the settings they left the game with.
/// </summary>
public sealed class ChildProfile
{
    public string Animal { get; set; } = ChildLooks.Animals[0];

    public string Colour { get; set; } = ChildLooks.Colours[0];

    public string Name { get; set; } = "";

    public string Folder { get; set; } = "";

    public float? Music { get; set; }

    public float? Sounds { get; set; }

    public string? Language { get; set; }

    /// <summary>What a grown-up reads for this child: the name, else the animal's.</summary>
    [JsonIgnore]
    public string Shown => Name.Length > 0 ? Name : ChildLooks.AnimalName(Animal);
}

/// <summary>The "profiles" record: every child, the folder of the one who painted last, and the next folder number.</summary>
public sealed class ProfileRecord
{
    public int Version { get; set; } = 1;

    public List<ChildProfile> Children { get; set; } = [];

    public string Current { get; set; } = "";

    public int NextNumber { get; set; } = 2;
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(ProfileRecord))]
internal sealed partial class ProfilesJson : JsonSerializerContext;
