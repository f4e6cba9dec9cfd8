using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using SocketIOClient.JsonSerializer;

namespace Dashline.Engine.Net;

/// <summary>
/// The JSON writer and reader handed to the Socket.IO library. Its stock one builds new serializer options for every
/// message (about 220 µs an emit); these options are made once, which brings an emit to a few microseconds. Public
/// fields are written under their own names, as properties are.
/// </summary>
internal sealed class CachedJsonSerializer : IJsonSerializer
{
    // The library reads the list of binary attachments of every message; ours never have any.
    private static readonly IList<byte[]> s_noAttachments = Array.Empty<byte[]>();

    private readonly JsonSerializerOptions _options;

    /// <summary>Uses <paramref name="resolver"/> for the types it knows (source-generated records), reflection for the rest.</summary>
    public CachedJsonSerializer(IJsonTypeInfoResolver? resolver)
    {
        var reflection = new DefaultJsonTypeInfoResolver();
        _options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver is null ? reflection : JsonTypeInfoResolver.Combine(resolver, reflection),
        };
        _options.MakeReadOnly();
    }

    /// <inheritdoc />
    public JsonSerializeResult Serialize(object[] data)
    {
        return new JsonSerializeResult { Json = JsonSerializer.Serialize(data, _options), Bytes = s_noAttachments };
    }

    /// <inheritdoc />
    public T Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, _options)!;

    /// <inheritdoc />
    public T Deserialize<T>(string json, IList<byte[]> incomingBytes) => JsonSerializer.Deserialize<T>(json, _options)!;
}
