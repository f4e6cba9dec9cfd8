namespace Dashline.Engine.Storage;

/// <summary>
/// Where a run keeps what it writes. By default, following the XDG base directories: saved data in
/// <c>$XDG_DATA_HOME/dashline</c> (else <c>~/.local/share/dashline</c>) and the development log in
/// <c>$XDG_STATE_HOME/dashline</c> (else <c>~/.local/state/dashline</c>). With <c>--data-dir DIR</c> both are DIR,
/// so one folder reproduces (or isolates) a run.
/// </summary>
public sealed class DataFolders
{
    /// <summary>The folder name under the XDG base directories.</summary>
    public const string AppFolderName = "dashline";

    /// <summary>The development log's file name inside <see cref="StatePath"/>.</summary>
    public const string LogFileName = "dashline.log";

    /// <summary>The preference database's file name inside <see cref="DataPath"/>.</summary>
    public const string PreferencesFileName = "prefs.db";

    /// <summary>Uses the given folders (made full paths); nothing is created until <see cref="EnsureCreated"/>.</summary>
    public DataFolders(string dataPath, string statePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        ArgumentException.ThrowIfNullOrEmpty(statePath);
        DataPath = Path.GetFullPath(dataPath);
        StatePath = Path.GetFullPath(statePath);
    }

    /// <summary>The persistent data folder: preferences, saves, downloaded pictures.</summary>
    public string DataPath { get; }

    /// <summary>The state folder: the development log.</summary>
    public string StatePath { get; }

    /// <summary>The development log file.</summary>
    public string LogFilePath => Path.Combine(StatePath, LogFileName);

    /// <summary>The preference database file.</summary>
    public string PreferencesFilePath => Path.Combine(DataPath, PreferencesFileName);

    /// <summary>
    /// The folders for a run: <paramref name="dataDir"/> for both when given, else the XDG folders read through
    /// <paramref name="environment"/> (the process environment when null). An XDG variable that is empty or not an
    /// absolute path is ignored, as the XDG rules say. Throws <see cref="InvalidOperationException"/> when no home
    /// folder can be found and no data folder was given.
    /// </summary>
    public static DataFolders Resolve(string? dataDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            return new DataFolders(dataDir, dataDir);
        }

        environment ??= Environment.GetEnvironmentVariable;
        string data = BaseFolder(environment, "XDG_DATA_HOME", ".local/share");
        string state = BaseFolder(environment, "XDG_STATE_HOME", ".local/state");
        return new DataFolders(Path.Combine(data, AppFolderName), Path.Combine(state, AppFolderName));
    }

    /// <summary>Creates both folders if missing; throws the file system's exception when it cannot.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(StatePath);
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
