using System.Text;
using System.Text.Json.Nodes;

namespace Dashline.Game.Content;

/// <summary>
/// Writes a JSON tree in the layout of the shipped level files, so that a tool that rewrites a level (the
/// <c>bake-events</c> command) keeps it readable and its diffs small: two-space indents, and any array or object
/// whose members are plain values (or short lists of them) on one line when it fits in 118 columns.
/// </summary>
public static class LevelJsonFormatter
{
    private const int Width = 118;

    // Hand-written names may hold apostrophes and accents; keep them readable rather than \u-escaped.
    private static readonly System.Text.Json.JsonSerializerOptions s_plain = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The text of <paramref name="node"/> with a final newline.</summary>
    public static string Format(JsonNode? node)
    {
        var sb = new StringBuilder(8192);
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The text of <paramref name="node"/> as it stands <paramref name="depth"/> levels deep in a file (the top is 0),
    /// without a final newline: its inner lines are indented for that depth, its first line is not.
    /// </summary>
    public static string Format(JsonNode? node, int depth)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(depth);
        var sb = new StringBuilder(256);
        Write(sb, node, depth);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        if (node is JsonObject or JsonArray)
        {
            string line = Inline(node);
            if (IsFlat(node) && (depth * 2) + line.Length <= Width)
            {
                sb.Append(line);
                return;
            }
        }

        string pad = new(' ', (depth + 1) * 2);
        switch (node)
        {
            case JsonObject obj:
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    sb.Append(pad).Append(Quote(key)).Append(": ");
                    Write(sb, value, depth + 1);
                    sb.Append(++i < obj.Count ? ",\n" : "\n");
                }

                sb.Append(' ', depth * 2).Append('}');
                break;
            case JsonArray array:
                sb.Append("[\n");
                for (int k = 0; k < array.Count; k++)
                {
                    sb.Append(pad);
                    Write(sb, array[k], depth + 1);
                    sb.Append(k + 1 < array.Count ? ",\n" : "\n");
                }

                sb.Append(' ', depth * 2).Append(']');
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    private static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    return "{}";
                }

                var parts = new List<string>(obj.Count);
                foreach (var (key, value) in obj)
                {
                    parts.Add(Quote(key) + ": " + Inline(value));
                }

                return "{ " + string.Join(", ", parts) + " }";
            case JsonArray array:
                var items = new List<string>(array.Count);
                foreach (var item in array)
                {
                    items.Add(Inline(item));
                }

                return "[" + string.Join(", ", items) + "]";
            default:
                return Scalar(node);
        }
    }

    // Flat: members are plain values or arrays of plain values.
    private static bool IsFlat(JsonNode node)
    {
        IEnumerable<JsonNode?> members = node is JsonObject obj ? obj.Select(static p => p.Value) : (JsonArray)node;
        foreach (var m in members)
        {
            if (m is JsonObject)
            {
                return false;
            }

            if (m is JsonArray inner)
            {
                foreach (var x in inner)
                {
                    if (x is JsonObject or JsonArray)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private static string Scalar(JsonNode? node) => node is null ? "null" : node.ToJsonString(s_plain);

    private static string Quote(string key) => JsonValue.Create(key).ToJsonString(s_plain);
}
