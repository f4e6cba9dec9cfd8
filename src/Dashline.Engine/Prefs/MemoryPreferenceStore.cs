/*
 * Keeps integers and strings in two dictionaries and holds a key in at most one of them: getters
 * and setters look in the other dictionary first and throw when the key is there. Values last as
 * long as the instance, and Flush just counts its calls.
 */
namespace Dashline.Engine.Prefs;

/// <summary>A preference store that lives in memory only: for tests and for runs that must not touch saved data.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive in both dictionaries.
    /// </summary>
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        if (_strings.ContainsKey(key))
        {
            throw new PreferenceKindException(key, "string", "integer");
        }

        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        if (_ints.ContainsKey(key))
        {
            throw new PreferenceKindException(key, "integer", "string");
        }

        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        // Checked before the write, so a refused call leaves the stored string intact; DeleteKey
        // must come first to change a key's kind.
        if (_strings.ContainsKey(key))
        {
            throw new PreferenceKindException(key, "string", "integer");
        }

        _ints[key] = value;
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        // Rejecting null keeps a stored string from ever reading back as null.
        ArgumentNullException.ThrowIfNull(value);
        if (_ints.ContainsKey(key))
        {
            throw new PreferenceKindException(key, "integer", "string");
        }

        _strings[key] = value;
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        // Removing an absent key does nothing, so no kind check is needed.
        _ints.Remove(key);
        _strings.Remove(key);
    }

    /// <inheritdoc />
    public void Flush() => FlushCount++;
}
