using Dashline.Engine.Text;

namespace Dashline.Game.Content;

/// <summary>
/// A level file that cannot be used: unreadable, malformed JSON, a missing required field or a value that breaks
/// the format's rules. The message names the file and the problems found: all of them when there are at most
/// <see cref="MaxListedProblems"/>, else the first ones and how many more ("… and 36 more"). Every problem quotes
/// at most a couple of hundred characters of a bad value, so the message stays short whatever the file holds.
/// </summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>The most problems the message lists; <see cref="Problems"/> holds them all.</summary>
    public const int MaxListedProblems = 24;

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

    /// <summary>"… and N more" for the problems past the first <paramref name="listed"/>, or null when none are left.</summary>
    public string? MoreProblems(int listed) => More(Problems.Count, listed);

    private static string? More(int count, int listed) => count > listed ? $"{TextCut.Ellipsis} and {count - listed} more" : null;

    private static string Compose(string source, IReadOnlyList<string> problems)
    {
        if (problems.Count == 1)
        {
            return $"Level file '{source}': {problems[0]}";
        }

        int listed = Math.Min(problems.Count, MaxListedProblems);
        string text = $"Level file '{source}' has {problems.Count} problems: {string.Join("; ", problems.Take(listed))}";
        return More(problems.Count, listed) is { } more ? $"{text}; {more}" : text;
    }
}
