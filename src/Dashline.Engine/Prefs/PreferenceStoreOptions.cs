namespace Dashline.Engine.Prefs;

/// <summary>
/// How long <see cref="SqlitePreferenceStore"/> waits for a file another program holds, and whether it may write.
/// The defaults suit a real run; tests shorten the waits and force the read-only path.
/// </summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>The options of a real run.</summary>
    public static PreferenceStoreOptions Default { get; } = new();

    /// <summary>
    /// The longest wait for another program's lock at start and at each flush (default 250 ms); after it the store
    /// goes on from memory and tries again at the next flush.
    /// </summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// The longest wait for another program's lock when the store closes at quit (default 2 s); after it the pending
    /// changes go to the side file that the next start merges.
    /// </summary>
    public TimeSpan QuitTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Opens the file read-only, as the store does by itself when the file or its folder cannot be written: values
    /// load, changes stay in memory. Lets a test reach that path whatever user runs it (root writes anywhere).
    /// </summary>
    public bool ReadOnly { get; init; }
}
