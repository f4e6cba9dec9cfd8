using System.Text.Json.Serialization;

namespace Dashline.Game.Services;

/// <summary>
/// The source-generated JSON metadata of the services' files (the ad settings, the race records): fields matched by
/// their exact names, comments and trailing commas allowed, unknown members ignored.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(AdSettings))]
public sealed partial class ServicesJsonContext : JsonSerializerContext
{
}
