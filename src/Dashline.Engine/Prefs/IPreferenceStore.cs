namespace Dashline.Engine.Prefs;

/// <summary>
/// The persistent key-value store of integers and strings. Writes are visible at once to every later read and
/// reach the disk on <see cref="Flush"/> (the host also flushes on every scene load and at quit).
/// A key holds one kind only: reading an integer key as a string (or the reverse) throws
/// <see cref="PreferenceKindException"/> instead of returning garbage.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an integer; replaces a previous integer, throws when the key holds a string.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a string; replaces a previous string, throws when the key holds an integer.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key holds a value.</summary>
    bool HasKey(string key);

    /// <summary>Removes a key (its kind is forgotten with it).</summary>
    void DeleteKey(string key);

    /// <summary>Writes every pending change to disk in one transaction.</summary>
    void Flush();
}
