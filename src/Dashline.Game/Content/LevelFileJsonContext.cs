using System.Text.Json.Serialization;

namespace Dashline.Game.Content;

/// <summary>
/// The source-generated JSON metadata of the level format: camelCase names, unknown members refused (a typo in a
/// hand-written level is an error, not a silent default), a key named twice in one object refused (no silent "last
/// one wins"), nullability respected, points as <c>[x, y, z]</c>.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DictionaryKeyPolicy = JsonKnownNamingPolicy.Unspecified,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true,
    Converters = new[] { typeof(Vector3JsonConverter) })]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(List<PathEventDefinition>))]
public sealed partial class LevelFileJsonContext : JsonSerializerContext
{
}
