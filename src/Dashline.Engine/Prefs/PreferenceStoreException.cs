namespace Dashline.Engine.Prefs;

/// <summary>
/// The preference store could not be opened even after setting an unreadable file aside (a folder that cannot be
/// written, a file locked by another program). The host then runs with preferences kept in memory.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    /// <summary>Creates the error for the store file at <paramref name="filePath"/>.</summary>
    public PreferenceStoreException(string filePath, string message, Exception? inner)
        : base(message, inner)
    {
        FilePath = filePath;
    }

    /// <summary>The store file concerned.</summary>
    public string FilePath { get; }
}
