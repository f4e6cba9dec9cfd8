namespace Dashline.Engine.Json;

/// <summary>
/// A JSON document could not be read or did not fit the shape asked for. The message names the document (a file
/// path or a label such as "levels/level1.json") and, when known, the line and position of the fault:
/// "levels/level1.json: line 3, position 14: ',' is invalid after a property name (at $.start)".
/// This is the only exception the <see cref="JsonDocuments"/> helpers raise for bad input.
/// </summary>
public sealed class JsonDataException : Exception
{
    /// <summary>Creates the error; <paramref name="line"/> and <paramref name="position"/> are 1-based, null when unknown.</summary>
    public JsonDataException(string documentName, long? line, long? position, string? jsonPath, string detail, Exception? inner = null)
        : base(Format(documentName, line, position, jsonPath, detail), inner)
    {
        DocumentName = documentName;
        Line = line;
        Position = position;
        JsonPath = jsonPath;
        Detail = detail;
    }

    /// <summary>The file path or label of the document.</summary>
    public string DocumentName { get; }

    /// <summary>The 1-based line of the fault, or null when unknown.</summary>
    public long? Line { get; }

    /// <summary>The 1-based byte position of the fault within its line, or null when unknown.</summary>
    public long? Position { get; }

    /// <summary>Where in the document the fault is ("$.skins[2].price"), or null when unknown.</summary>
    public string? JsonPath { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }

    private static string Format(string documentName, long? line, long? position, string? jsonPath, string detail)
    {
        string where = line is null ? string.Empty : position is null ? $" line {line}:" : $" line {line}, position {position}:";
        string at = string.IsNullOrEmpty(jsonPath) || jsonPath == "$" ? string.Empty : $" (at {jsonPath})";
        return $"{documentName}:{where} {detail}{at}";
    }
}
