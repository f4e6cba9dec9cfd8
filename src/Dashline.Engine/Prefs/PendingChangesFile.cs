using System.Text;
using System.Text.Json;
using Dashline.Engine.Json;
using Dashline.Engine.Storage;

namespace Dashline.Engine.Prefs;

/// <summary>
/// The side file of a preference store ("prefs.db.pending"): the changes a run could not write into the store by
/// the time it quit, for the next start to merge. JSON, written atomically:
/// <c>{"changes":[{"key":"gold","int":165},{"key":"playerName","string":"Bo"},{"key":"Music","deleted":true}]}</c>.
/// </summary>
internal static class PendingChangesFile
{
    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="changes"/> (a null value: the key was deleted).</summary>
    public static void Write(string path, IReadOnlyList<KeyValuePair<string, PreferenceValue?>> changes)
    {
        AtomicFile.Write(path, stream =>
        {
            using var json = new Utf8JsonWriter(stream);
            json.WriteStartObject();
            json.WriteStartArray("changes");
            foreach (var (key, value) in changes)
            {
                json.WriteStartObject();

                // Through UTF-8 bytes: a lone UTF-16 half becomes U+FFFD, as it does in the store itself, instead of
                // making the writer throw.
                json.WriteString("key", Encoding.UTF8.GetBytes(key));
                if (value is not PreferenceValue v)
                {
                    json.WriteBoolean("deleted", true);
                }
                else if (v.Text is null)
                {
                    json.WriteNumber("int", v.Number);
                }
                else
                {
                    json.WriteString("string", Encoding.UTF8.GetBytes(v.Text));
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// The changes in the file at <paramref name="path"/>, in order. Throws <see cref="InvalidDataException"/> when the
    /// file is not one this class wrote, and the file system's exception when it cannot be read.
    /// </summary>
    public static List<KeyValuePair<string, PreferenceValue?>> Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes, JsonDocuments.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("changes", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("it holds no list of changes");
            }

            var changes = new List<KeyValuePair<string, PreferenceValue?>>(list.GetArrayLength());
            foreach (var change in list.EnumerateArray())
            {
                changes.Add(ReadChange(change, changes.Count));
            }

            return changes;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("it is not JSON: " + e.Message, e);
        }
    }

    private static KeyValuePair<string, PreferenceValue?> ReadChange(JsonElement change, int index)
    {
        if (change.ValueKind == JsonValueKind.Object && change.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String)
        {
            string k = key.GetString()!;
            if (change.TryGetProperty("int", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int number))
            {
                return new(k, PreferenceValue.Of(number));
            }

            if (change.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
            {
                return new(k, PreferenceValue.Of(s.GetString()!));
            }

            if (change.TryGetProperty("deleted", out var d) && d.ValueKind == JsonValueKind.True)
            {
                return new(k, null);
            }
        }

        throw new InvalidDataException($"change {index + 1} is neither a key with an int or string value nor a deleted key");
    }
}
