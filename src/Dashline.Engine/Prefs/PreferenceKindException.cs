namespace Dashline.Engine.Prefs;

/// <summary>A preference key was read or written as a kind other than the one it holds.</summary>
public sealed class PreferenceKindException : InvalidOperationException
{
    /// <summary>Creates the error for <paramref name="key"/>.</summary>
    public PreferenceKindException(string key, string storedKind, string requestedKind)
        : base($"Preference '{key}' holds a {storedKind}, not a {requestedKind}.")
    {
        Key = key;
    }

    /// <summary>The key concerned.</summary>
    public string Key { get; }
}
