using System.Text.Json.Serialization;

namespace Colvia.Data;

/// <summary>
/// How saved records are written and read, made at build time rather than found by reflection at run time,
/// so the record survives a trimmed program unchanged (compact, members in their declared order).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(LevelImageData))]
internal sealed partial class SavedJson : JsonSerializerContext;
