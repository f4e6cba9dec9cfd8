using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dashline.Engine.Tests.Json;

/// <summary>The pattern a game follows: one source-generated context for its records, fields by exact name.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(SampleRecord))]
[JsonSerializable(typeof(List<SampleRecord>))]
internal sealed partial class SampleJsonContext : JsonSerializerContext
{
}
