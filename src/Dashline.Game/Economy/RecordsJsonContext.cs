using System.Text.Json.Serialization;

namespace Dashline.Game.Economy;

/// <summary>The source-generated JSON metadata of the recent race results: fields by their exact names.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(List<RaceResult>))]
public sealed partial class RecordsJsonContext : JsonSerializerContext
{
}
