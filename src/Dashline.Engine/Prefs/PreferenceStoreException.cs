namespace Dashline.Engine.Prefs;

/// <summary>
/// The preference store's folder cannot be created (a file stands in its place, no permission), so there is no store
/// to open at all. The host then runs with preferences kept in memory. Every fault of the store file itself is met
/// inside <see cref="SqlitePreferenceStore"/>.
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
