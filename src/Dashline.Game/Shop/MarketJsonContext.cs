using System.Text.Json.Serialization;

/// <summary>The source-generated JSON metadata of the market's data file: fields by their exact names, comments allowed.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(MarketFile))]
public sealed partial class MarketJsonContext : JsonSerializerContext
{
}
