namespace Dashline.Game.Content;

/// <summary>
/// A level file that cannot be used: unreadable, malformed JSON, a missing required field or a value that breaks
/// the format's rules. The message names the file and every problem found.
/// </summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>Creates the error for <paramref name="source"/> with one or more problems.</summary>
    public LevelFormatException(string source, IReadOnlyList<string> problems, Exception? inner = null)
        : base(Compose(source, problems), inner)
    {
        SourceName = source;
        Problems = problems;
    }

    /// <summary>The file (or name) the level came from.</summary>
    public string SourceName { get; }

    /// <summary>The problems, each a short sentence naming the field.</summary>
    public IReadOnlyList<string> Problems { get; }

    private static string Compose(string source, IReadOnlyList<string> problems)
    {
        if (problems.Count == 1)
        {
            return $"Level file '{source}': {problems[0]}";
        }

        return $"Level file '{source}' has {problems.Count} problems: {string.Join("; ", problems)}";
    }
}
