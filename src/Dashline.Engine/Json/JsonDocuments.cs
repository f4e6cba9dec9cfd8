using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Dashline.Engine.Json;

/// <summary>
/// Reading and writing JSON data files with System.Text.Json. Three shapes:
/// <list type="bullet">
/// <item>an object tree (<see cref="JsonNode"/>) to walk or edit: <see cref="ParseNode(string, string)"/>;</item>
/// <item>plain values: <see cref="ParsePlain(string, string)"/> gives <c>Dictionary&lt;string, object?&gt;</c> for objects,
/// <c>List&lt;object?&gt;</c> for arrays, <c>string</c>, <c>bool</c>, <c>long</c> for whole numbers, <c>double</c> for
/// the others, and null;</item>
/// <item>records by field name, through a source-generated context the caller declares:
/// <code>
/// [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false)]
/// [JsonSerializable(typeof(SkinRecord))]
/// internal partial class ContentJsonContext : JsonSerializerContext { }
///
/// var skin = JsonDocuments.Deserialize(text, ContentJsonContext.Default.SkinRecord, "skins/red.json");
/// string json = JsonDocuments.Serialize(skin, ContentJsonContext.Default.SkinRecord);
/// </code>
/// Public fields (with <c>IncludeFields</c>) and properties are matched by their exact names.</item>
/// </list>
/// Documents may hold comments and trailing commas; a property named twice in one object is an error. Any fault in
/// the input (malformed text, a value of the wrong type, an unreadable file) raises <see cref="JsonDataException"/>
/// naming the document and, when known, the line and position; no other exception escapes for bad input.
/// Byte input may start with a UTF-8 byte-order mark.
/// </summary>
public static class JsonDocuments
{
    /// <summary>The reading rules for parsed documents: comments skipped, trailing commas allowed, no duplicate properties.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private static readonly JsonWriterOptions s_compact = new() { Indented = false };
    private static readonly JsonWriterOptions s_indented = new() { Indented = true };

    /// <summary>The document as an object tree; a document that is just <c>null</c> is an error.</summary>
    public static JsonNode ParseNode(string json, string documentName)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonNode.Parse(json, null, DocumentOptions) ?? throw NullDocument(documentName);
        }
        catch (JsonException e)
        {
            throw Wrap(e, documentName);
        }
    }

    /// <summary>The UTF-8 document as an object tree.</summary>
    public static JsonNode ParseNode(ReadOnlySpan<byte> utf8Json, string documentName)
    {
        try
        {
            return JsonNode.Parse(StripBom(utf8Json), null, DocumentOptions) ?? throw NullDocument(documentName);
        }
        catch (JsonException e)
        {
            throw Wrap(e, documentName);
        }
    }

    /// <summary>The file at <paramref name="path"/> as an object tree; the path names the document in errors.</summary>
    public static JsonNode ParseNodeFile(string path) => ParseNode(ReadFile(path), path);

    /// <summary>The document as plain values (see the class summary).</summary>
    public static object? ParsePlain(string json, string documentName)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            return ToPlain(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw Wrap(e, documentName);
        }
    }

    /// <summary>The UTF-8 document as plain values.</summary>
    public static object? ParsePlain(ReadOnlySpan<byte> utf8Json, string documentName)
    {
        try
        {
            // JsonDocument keeps a reference to its input, so it gets its own copy.
            using var doc = JsonDocument.Parse(StripBom(utf8Json).ToArray(), DocumentOptions);
            return ToPlain(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw Wrap(e, documentName);
        }
    }

    /// <summary>The file at <paramref name="path"/> as plain values.</summary>
    public static object? ParsePlainFile(string path) => ParsePlain(ReadFile(path), path);

    /// <summary>The document as a plain object; a document whose top is not an object is an error.</summary>
    public static Dictionary<string, object?> ParsePlainObject(string json, string documentName) =>
        ParsePlain(json, documentName) as Dictionary<string, object?>
        ?? throw new JsonDataException(documentName, null, null, null, "the document is not a JSON object");

    /// <summary>The document read into <typeparamref name="T"/> with <paramref name="typeInfo"/> from a source-generated context.</summary>
    public static T Deserialize<T>(string json, JsonTypeInfo<T> typeInfo, string documentName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(json, typeInfo) ?? throw NullDocument(documentName);
        }
        catch (JsonException e)
        {
            throw Wrap(e, documentName);
        }
    }

    /// <summary>The UTF-8 document read into <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<T> typeInfo, string documentName)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(StripBom(utf8Json), typeInfo) ?? throw NullDocument(documentName);
        }
        catch (JsonException e)
        {
            throw Wrap(e, documentName);
        }
    }

    /// <summary>The file at <paramref name="path"/> read into <typeparamref name="T"/>.</summary>
    public static T DeserializeFile<T>(string path, JsonTypeInfo<T> typeInfo) => Deserialize(ReadFile(path), typeInfo, path);

    /// <summary>The JSON text of <paramref name="value"/>, written with the context's options.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        return JsonSerializer.Serialize(value, typeInfo);
    }

    /// <summary>
    /// The JSON text of a plain value: dictionaries with string keys, lists or arrays, strings, bools, whole and
    /// real numbers, null. Any other type is a programming fault (<see cref="ArgumentException"/>).
    /// </summary>
    public static string SerializePlain(object? value, bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, indented ? s_indented : s_compact))
        {
            WritePlain(writer, value);
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>Writes a plain value (see <see cref="SerializePlain"/>) to <paramref name="writer"/>.</summary>
    public static void WritePlain(Utf8JsonWriter writer, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f:
                writer.WriteNumberValue(f);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case JsonNode node:
                node.WriteTo(writer);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var pair in map)
                {
                    writer.WritePropertyName(pair.Key);
                    WritePlain(writer, pair.Value);
                }

                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WritePlain(writer, item);
                }

                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"A {value.GetType().Name} is not a plain JSON value.", nameof(value));
        }
    }

    /// <summary>A parsed element as plain values (see the class summary).</summary>
    public static object? ToPlain(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                {
                    map[p.Name] = ToPlain(p.Value);
                }

                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                {
                    list.Add(ToPlain(item));
                }

                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                return element.TryGetInt64(out long l) ? (object)l : element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static byte[] ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JsonDataException(path, null, null, null, $"cannot be read ({e.Message})", e);
        }
    }

    private static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> utf8) => utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;

    private static JsonDataException NullDocument(string documentName) =>
        new(documentName, null, null, null, "the document is null");

    private static JsonDataException Wrap(JsonException e, string documentName)
    {
        // The framework's message ends with its own location ("... Path: $.a | LineNumber: 0 | BytePositionInLine: 4.").
        string detail = e.Message;
        int cut = detail.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = detail.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        if (cut >= 0)
        {
            detail = detail[..cut];
        }

        detail = detail.TrimEnd();
        long? line = e.LineNumber + 1;
        long? position = e.BytePositionInLine + 1;
        return new JsonDataException(documentName, line, position, e.Path, detail, e);
    }
}
