using System.Text.Json.Serialization;

namespace Multiplayer.Networking;

/// <summary>The wire records' JSON, generated at build time: public fields under their own names, in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerPosition))]
[JsonSerializable(typeof(Player))]
[JsonSerializable(typeof(Position))]
internal sealed partial class NetworkJsonContext : JsonSerializerContext
{
}
