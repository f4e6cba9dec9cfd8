using Dashline.Engine.Json;
using Dashline.Engine.Logging;

/// <summary>
/// Reads the names file (UTF-8 JSON: <c>{ "dummyPlayers": [ { "uid", "name", "surname", "img" }, … ] }</c>).
/// A file that is not usable never stops a scene: malformed text, an empty list, or a list whose entries all lack a
/// name gives one log line and the built-in person ("New Player"); entries without a name are dropped with one line.
/// </summary>
public static class NamesFile
{
    /// <summary>The names file's resource name.</summary>
    public const string ResourceName = "Names.txt";

    /// <summary>The message of the error raised when the names file is missing.</summary>
    public const string MissingMessage = "Names.txt dosyası okunamadı.";

    /// <summary>The person used when the file names nobody usable.</summary>
    public static DummyPlayer BuiltIn() => new() { uid = "builtin", name = "New", surname = "Player", img = string.Empty };

    /// <summary>The people of <paramref name="text"/>: never empty, every entry with a first name.</summary>
    public static DummyPlayers Parse(string text, ILog log)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(log);
        DummyPlayers parsed;
        try
        {
            parsed = JsonDocuments.Deserialize(text, RunnerDataJsonContext.Default.DummyPlayers, ResourceName);
        }
        catch (JsonDataException e)
        {
            log.Warn($"The names file cannot be read ({e.Message}); using the built-in name.");
            return Fallback();
        }

        var source = parsed.dummyPlayers ?? Array.Empty<DummyPlayer>();
        var kept = new List<DummyPlayer>(source.Length);
        foreach (var p in source)
        {
            if (p is null || string.IsNullOrEmpty(p.name))
            {
                continue;
            }

            // A member missing (or null) in the file leaves its field empty.
            p.uid ??= string.Empty;
            p.surname ??= string.Empty;
            p.img ??= string.Empty;
            kept.Add(p);
        }

        if (kept.Count == 0)
        {
            log.Warn(source.Length == 0
                ? "The names file lists nobody; using the built-in name."
                : $"None of the {source.Length} people in the names file has a name; using the built-in name.");
            return Fallback();
        }

        if (kept.Count < source.Length)
        {
            log.Warn($"{source.Length - kept.Count} of the {source.Length} people in the names file have no name; they are left out.");
        }

        return new DummyPlayers { dummyPlayers = kept.ToArray() };
    }

    private static DummyPlayers Fallback() => new() { dummyPlayers = new[] { BuiltIn() } };
}
