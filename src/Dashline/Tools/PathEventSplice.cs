using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashline.Engine.Json;
using Dashline.Game.Content;

namespace Dashline.Tools;

/// <summary>
/// Writes baked camera event placements into a level file's text and leaves every other byte as it was: comments,
/// blank lines, the order and spelling of keys, numbers as written. An entry whose placement is already there is left
/// alone; any other entry is written again in the layout of <see cref="LevelJsonFormatter"/>, unless comments stand
/// inside it, in which case only its <c>eventTrigger</c> value is written (or added after its last member), so those
/// comments stay too.
/// </summary>
internal static class PathEventSplice
{
    // Where the formatter writes an entry of "pathEvents" and the members inside it.
    private const int EntryDepth = 2;
    private const int MemberDepth = 3;

    private static readonly JsonReaderOptions s_reader = new()
    {
        CommentHandling = JsonCommentHandling.Allow,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// <paramref name="json"/> with <c>pathEvents[i].eventTrigger</c> set to <paramref name="placements"/>[i] for
    /// each placement that is not null. The text must be a level the reader accepted.
    /// </summary>
    public static string Apply(string json, IReadOnlyList<JsonObject?> placements)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        var entries = FindEntries(utf8);
        var edits = new List<(int Start, int End, string Text)>();
        for (int i = 0; i < entries.Count && i < placements.Count; i++)
        {
            if (placements[i] is not { } trigger)
            {
                continue;
            }

            var entry = entries[i];
            var old = (JsonObject)JsonDocuments.ParseNode(utf8.AsSpan(entry.Start, entry.End - entry.Start), "pathEvents entry");
            var updated = (JsonObject)old.DeepClone();
            updated["eventTrigger"] = trigger.DeepClone();
            if (JsonNode.DeepEquals(old, updated))
            {
                continue;
            }

            if (!entry.HasComments)
            {
                edits.Add((entry.Start, entry.End, LevelJsonFormatter.Format(updated, EntryDepth)));
            }
            else if (entry.TriggerStart >= 0)
            {
                edits.Add((entry.TriggerStart, entry.TriggerEnd, LevelJsonFormatter.Format(trigger, MemberDepth)));
            }
            else
            {
                edits.Add((entry.LastValueEnd, entry.LastValueEnd, ", \"eventTrigger\": " + LevelJsonFormatter.Format(trigger, MemberDepth)));
            }
        }

        if (edits.Count == 0)
        {
            return json;
        }

        var result = new StringBuilder(json.Length + 256);
        int at = 0;
        foreach (var (start, end, text) in edits)
        {
            result.Append(Encoding.UTF8.GetString(utf8, at, start - at)).Append(text);
            at = end;
        }

        result.Append(Encoding.UTF8.GetString(utf8, at, utf8.Length - at));
        return result.ToString();
    }

    // The byte spans of every entry of the top-level "pathEvents" array, in order.
    private static List<Entry> FindEntries(byte[] utf8)
    {
        var entries = new List<Entry>();
        var reader = new Utf8JsonReader(utf8, s_reader);
        while (Read(ref reader))
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("pathEvents"u8))
            {
                Read(ref reader);
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    return entries;
                }

                while (Read(ref reader) && reader.TokenType != JsonTokenType.EndArray)
                {
                    entries.Add(ReadEntry(ref reader));
                }

                return entries;
            }
        }

        return entries;
    }

    // Reads one entry, from its opening brace (the current token) to its closing one.
    private static Entry ReadEntry(ref Utf8JsonReader reader)
    {
        var entry = new Entry { Start = (int)reader.TokenStartIndex, TriggerStart = -1, TriggerEnd = -1 };
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            entry.End = (int)reader.BytesConsumed;
            return entry;
        }

        int depth = reader.CurrentDepth;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Comment)
            {
                entry.HasComments = true;
                continue;
            }

            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == depth)
            {
                entry.End = (int)reader.BytesConsumed;
                return entry;
            }

            // A member: its name, then its value.
            bool trigger = reader.ValueTextEquals("eventTrigger"u8);
            while (reader.Read() && reader.TokenType == JsonTokenType.Comment)
            {
                entry.HasComments = true;
            }

            int valueStart = (int)reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                // Comments inside a member's value are comments inside the entry.
                int inner = reader.CurrentDepth;
                while (reader.Read() && !(reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray && reader.CurrentDepth == inner))
                {
                    entry.HasComments |= reader.TokenType == JsonTokenType.Comment;
                }
            }

            entry.LastValueEnd = (int)reader.BytesConsumed;
            if (trigger)
            {
                entry.TriggerStart = valueStart;
                entry.TriggerEnd = entry.LastValueEnd;
            }
        }

        throw new InvalidOperationException("The level text ends inside a pathEvents entry.");
    }

    // The next token that is not a comment.
    private static bool Read(ref Utf8JsonReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.Comment)
            {
                return true;
            }
        }

        return false;
    }

    private struct Entry
    {
        public int Start;
        public int End;
        public int TriggerStart;
        public int TriggerEnd;
        public int LastValueEnd;
        public bool HasComments;
    }
}
