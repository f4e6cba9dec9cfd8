using System.Text.Json.Serialization;

/// <summary>
/// The source-generated JSON metadata of the runners' data files (skin records and the names file): fields matched
/// by their exact names, comments and trailing commas allowed, unknown members ignored (the names file may carry
/// members the game does not use).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false,
    WriteIndented = true)]
[JsonSerializable(typeof(SkinFile))]
[JsonSerializable(typeof(DummyPlayers))]
public sealed partial class RunnerDataJsonContext : JsonSerializerContext
{
}
