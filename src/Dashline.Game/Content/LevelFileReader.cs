using System.Text;
using System.Text.Unicode;
using Dashline.Engine.Json;
using Dashline.Engine.Text;

namespace Dashline.Game.Content;

/// <summary>
/// Reads level files: checks that the bytes are UTF-8, parses the JSON (through <see cref="LevelFileJsonContext"/>;
/// a key named twice in one object is an error) and checks the result with <see cref="LevelFileValidator"/>. Every
/// failure, from a missing file to a bad value, is a <see cref="LevelFormatException"/> naming the file and the
/// problem.
/// </summary>
public static class LevelFileReader
{
    // How much of a message from the JSON reader is kept: its start and its end, which name the value and the type.
    private const int DetailStart = 200;
    private const int DetailEnd = 100;

    /// <summary>Reads and checks the level file at <paramref name="path"/>.</summary>
    public static LevelFile ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, new[] { $"cannot be read ({e.Message})" }, e);
        }

        return Parse(bytes, name);
    }

    /// <summary>
    /// Parses and checks the level in <paramref name="utf8"/>, which may start with a byte-order mark; a byte that
    /// is not part of valid UTF-8 text is an error naming its line.
    /// </summary>
    public static LevelFile Parse(ReadOnlySpan<byte> utf8, string sourceName) => Parse(DecodeUtf8(utf8, sourceName), sourceName);

    /// <summary>
    /// <paramref name="utf8"/> as text; throws <see cref="LevelFormatException"/> naming the line and byte of the
    /// first byte that is not valid UTF-8 (a stray byte, a cut sequence, an overlong form, an encoded UTF-16 half).
    /// </summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> utf8, string sourceName)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (Utf8.IsValid(utf8))
        {
            return Encoding.UTF8.GetString(utf8);
        }

        int line = 1;
        int lineStart = 0;
        int at = 0;
        while (Rune.DecodeFromUtf8(utf8[at..], out _, out int used) == System.Buffers.OperationStatus.Done)
        {
            if (utf8[at] == (byte)'\n')
            {
                line++;
                lineStart = at + 1;
            }

            at += used;
        }

        throw new LevelFormatException(sourceName, new[] { $"is not valid UTF-8 text (line {line}, byte {at - lineStart + 1})" });
    }

    /// <summary>Parses and checks level JSON; <paramref name="sourceName"/> names it in errors.</summary>
    public static LevelFile Parse(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        LevelFile level;
        try
        {
            level = JsonDocuments.Deserialize(json, LevelFileJsonContext.Default.LevelFile, sourceName);
        }
        catch (JsonDataException e)
        {
            throw new LevelFormatException(sourceName, new[] { Describe(e) }, e);
        }

        var problems = LevelFileValidator.Validate(level);
        if (problems.Count > 0)
        {
            throw new LevelFormatException(sourceName, problems);
        }

        return level;
    }

    private static string Describe(JsonDataException e)
    {
        string? path = string.IsNullOrEmpty(e.JsonPath) || e.JsonPath == "$" ? null : CutMiddle(e.JsonPath);
        string detail = DuplicateKey(e) is { } key
            ? $"the key {TextCut.Quote(key)} is named twice in one object"
            : CutMiddle(e.Detail.TrimEnd('.'));

        // A string the reader could not turn into text (an escaped lone UTF-16 half) says why one level down.
        if (e.InnerException?.InnerException is InvalidOperationException cause)
        {
            detail += ": " + CutMiddle(cause.Message.TrimEnd('.'));
        }

        string where = e.Line is long line ? $" (line {line}" + (path is null ? ")" : $", at {path})") : string.Empty;
        return detail + where;
    }

    // The reader says "Duplicate property 'x' ..." or "Duplicate properties not allowed ..."; its path ends with the key.
    private static string? DuplicateKey(JsonDataException e)
    {
        if (!e.Detail.StartsWith("Duplicate propert", StringComparison.Ordinal) || string.IsNullOrEmpty(e.JsonPath))
        {
            return null;
        }

        string path = e.JsonPath;
        if (path.EndsWith("']", StringComparison.Ordinal))
        {
            int open = path.LastIndexOf("['", StringComparison.Ordinal);
            return open < 0 ? null : path[(open + 2)..^2];
        }

        int dot = path.LastIndexOf('.');
        return dot < 0 || dot == path.Length - 1 ? null : path[(dot + 1)..];
    }

    // A message from the JSON reader may hold a whole key or value of the file: keep its start and end.
    private static string CutMiddle(string text)
    {
        if (text.Length <= DetailStart + DetailEnd + 1)
        {
            return text;
        }

        int head = TextCut.SafeLength(text, DetailStart);
        int tail = text.Length - DetailEnd;
        if (char.IsLowSurrogate(text[tail]))
        {
            tail++;
        }

        return string.Concat(text.AsSpan(0, head), TextCut.Ellipsis, text.AsSpan(tail));
    }
}
