namespace Dashline.Engine.Prefs;

/// <summary>A preference key was read or written as a kind other than the one it holds.</summary>
public sealed class PreferenceKindException : InvalidOperationException
{
    /// <summary>Creates the error for <paramref name="key"/>.</summary>
    public PreferenceKindException(string key, string storedKind, string requestedKind)
        : base($"Preference '{key}' holds {WithArticle(storedKind)}, not {WithArticle(requestedKind)}.")
    {
        Key = key;
    }

    /// <summary>The key concerned.</summary>
    public string Key { get; }

    private static string WithArticle(string kind) => (kind.Length > 0 && "aeiou".Contains(kind[0]) ? "an " : "a ") + kind;
}
