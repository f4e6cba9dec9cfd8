namespace Dashline.Engine.Storage;

/// <summary>
/// Where a run keeps what it writes, named after the application ("Game" gives the folder name "game"). By default,
/// following the XDG base directories: saved data in <c>$XDG_DATA_HOME/game</c> (else <c>~/.local/share/game</c>)
/// and the development log <c>game.log</c> in <c>$XDG_STATE_HOME/game</c> (else <c>~/.local/state/game</c>). With
/// <c>--data-dir DIR</c> both are DIR, so one folder reproduces (or isolates) a run.
/// </summary>
public sealed class DataFolders
{
    /// <summary>The preference database's file name inside <see cref="DataPath"/>.</summary>
    public const string PreferencesFileName = "prefs.db";

    /// <summary>
    /// Uses the given folders (made full paths) for the application <paramref name="appName"/>; nothing is created
    /// until <see cref="EnsureCreated"/>.
    /// </summary>
    public DataFolders(string appName, string dataPath, string statePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        ArgumentException.ThrowIfNullOrEmpty(statePath);
        FolderName = FolderNameOf(appName);
        DataPath = Path.GetFullPath(dataPath);
        StatePath = Path.GetFullPath(statePath);
    }

    /// <summary>The application's folder name under the XDG base directories: its name in lower case.</summary>
    public string FolderName { get; }

    /// <summary>The development log's file name inside <see cref="StatePath"/>: the folder name with ".log".</summary>
    public string LogFileName => FolderName + ".log";

    /// <summary>The persistent data folder: preferences, saves, downloaded pictures.</summary>
    public string DataPath { get; }

    /// <summary>The state folder: the development log.</summary>
    public string StatePath { get; }

    /// <summary>The development log file.</summary>
    public string LogFilePath => Path.Combine(StatePath, LogFileName);

    /// <summary>The preference database file.</summary>
    public string PreferencesFilePath => Path.Combine(DataPath, PreferencesFileName);

    /// <summary>
    /// The folders for a run of <paramref name="appName"/>: <paramref name="dataDir"/> for both when given, else the
    /// application's folders under the XDG base directories read through
    /// <paramref name="environment"/> (the process environment when null). An XDG variable that is empty or not an
    /// absolute path is ignored, as the XDG rules say. Throws <see cref="InvalidOperationException"/> when no home
    /// folder can be found and no data folder was given.
    /// </summary>
    public static DataFolders Resolve(string appName, string? dataDir, Func<string, string?>? environment = null)
    {
        string folder = FolderNameOf(appName);
        if (!string.IsNullOrEmpty(dataDir))
        {
            return new DataFolders(appName, dataDir, dataDir);
        }

        environment ??= Environment.GetEnvironmentVariable;
        string data = BaseFolder(environment, "XDG_DATA_HOME", ".local/share");
        string state = BaseFolder(environment, "XDG_STATE_HOME", ".local/state");
        return new DataFolders(appName, Path.Combine(data, folder), Path.Combine(state, folder));
    }

    /// <summary>Creates both folders if missing; throws the file system's exception when it cannot.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(StatePath);
    }

    // One plain folder name: a name with path separators or only dots would put the folders somewhere else.
    private static string FolderNameOf(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        string folder = appName.Trim().ToLowerInvariant();
        if (folder.IndexOfAny(['/', '\\', '\0']) >= 0 || folder.Trim('.').Length == 0)
        {
            throw new ArgumentException($"'{appName}' cannot name a folder.", nameof(appName));
        }

        return folder;
    }

    private static string BaseFolder(Func<string, string?> environment, string variable, string homeRelative)
    {
        string? value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
        {
            return value;
        }

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException($"No home folder and no {variable}; give a folder with --data-dir DIR.");
        }

        return Path.Combine(home, homeRelative);
    }
}
