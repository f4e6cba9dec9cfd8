using Dashline.Engine.Logging;

namespace Dashline.Engine.Prefs;

/// <summary>
/// Reads of saved values that a damaged or foreign save file may hold as the other kind (a name saved as a number).
/// Such a value is not the caller's fault, so instead of <see cref="PreferenceKindException"/> it is logged and the
/// default is used; the stored value is left as it is until the game writes the key again.
/// </summary>
public static class SavedValueReads
{
    /// <summary>The integer at <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds text.</summary>
    public static int ReadInt(this IPreferenceStore store, string key, int defaultValue, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return store.GetInt(key, defaultValue);
        }
        catch (PreferenceKindException e)
        {
            log.Warn($"{e.Message} Using {defaultValue} instead.");
            return defaultValue;
        }
    }

    /// <summary>The text at <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds a number.</summary>
    public static string ReadString(this IPreferenceStore store, string key, string defaultValue, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return store.GetString(key, defaultValue);
        }
        catch (PreferenceKindException e)
        {
            log.Warn($"{e.Message} Using \"{defaultValue}\" instead.");
            return defaultValue;
        }
    }
}
