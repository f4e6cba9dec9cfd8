using Dashline.Engine.Json;

namespace Dashline.Game.Content;

/// <summary>
/// Reads level files: parses the JSON (through <see cref="LevelFileJsonContext"/>) and checks the result with
/// <see cref="LevelFileValidator"/>. Every failure, from a missing file to a bad value, is a
/// <see cref="LevelFormatException"/> naming the file and the problem.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Reads and checks the level file at <paramref name="path"/>.</summary>
    public static LevelFile ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, new[] { $"cannot be read ({e.Message})" }, e);
        }

        return Parse(text, name);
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
        string where = e.Line is long line ? $" (line {line}" + (string.IsNullOrEmpty(e.JsonPath) || e.JsonPath == "$" ? ")" : $", at {e.JsonPath})") : string.Empty;
        return e.Detail.TrimEnd('.') + where;
    }
}
