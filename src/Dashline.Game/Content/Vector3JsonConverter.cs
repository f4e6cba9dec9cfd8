/*
 * Read accepts just the three-number array that Write emits and turns other shapes into a
 * JsonException, so a malformed point never yields a partly filled vector.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dashline.Game.Content;

/// <summary>Reads and writes a <see cref="Vector3"/> as a three-number array <c>[x, y, z]</c>.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <inheritdoc />
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected a point as [x, y, z]");
        }

        Span<float> v = stackalloc float[3];
        int n = 0;
        // Stops on the closing bracket, because the serializer requires a converter to finish on
        // its value's last token.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing n before the store rejects a fourth number here instead of indexing past the
            // span.
            if (reader.TokenType != JsonTokenType.Number || n >= 3)
            {
                throw new JsonException("expected a point as [x, y, z] of three numbers");
            }

            v[n++] = reader.GetSingle();
        }

        // Catches short arrays: [1, 2] leaves n at 2, [] at 0.
        if (n != 3)
        {
            throw new JsonException("expected a point as [x, y, z] of three numbers");
        }

        return new Vector3(v[0], v[1], v[2]);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
