using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Raylib;
using Dashline.Engine.Resources;
using Dashline.Engine.Storage;
using Dashline.Tools;

var game = new DashlineGame();
var commandLine = new CommandLine(game.Name);
game.DeclareOptions(commandLine);
LevelCommands.Declare(commandLine);

var options = commandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"{game.Name}: {error}");
    Console.Error.WriteLine(commandLine.Usage);
    return 2;
}

if (options.Command.Count == 0 && game.CheckOptions(options) is string bad)
{
    Console.Error.WriteLine($"{game.Name}: {bad}");
    Console.Error.WriteLine(commandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(commandLine.Usage);
    return 0;
}

// Tool commands run instead of the game; they need no window, data folder or saved preferences.
if (options.Command.Count > 0)
{
    return commandLine.Run(options.Command, Console.Out, Console.Error);
}

DataFolders folders;
try
{
    folders = DataFolders.Resolve(game.Name, options.DataDir);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"{game.Name}: {e.Message}");
    return 1;
}

using var log = new DevLog(folders.LogFilePath, options.Verbose) { AppName = game.Name };
log.Info($"{game.Name} starting: data in {folders.DataPath}, log in {folders.StatePath}.");

IPlatformBackend? backend = CreateBackend(options, game.Name);
if (backend is null)
{
    return 1;
}

IPreferenceStore prefs = OpenPreferences(folders, log);
try
{
    var host = new EngineHost(options, game, backend, log, prefs);

    // Set before Run, so the game's Configure and every scene already find them.
    host.World.Data = new DataStore(folders.DataPath);
    host.World.Resources = ResourceStore.ForExecutable();
    int code = host.Run(Console.Out);

    // A screenshot asked for and not written fails the run (the backend said why on stderr), so a script that
    // waits for the picture notices.
    if (code == 0 && options.Screenshot is not null && backend is RaylibBackend { ScreenshotSaved: false })
    {
        code = 1;
    }

    return code;
}
finally
{
    // The window and everything on the graphics card go first; the host has flushed, this closes the database file.
    backend.Dispose();
    (prefs as IDisposable)?.Dispose();
}

// The platform backend, chosen in this one place: null (after saying why) when this run cannot have one.
static IPlatformBackend? CreateBackend(HostOptions options, string name)
{
    if (options.Headless)
    {
        return new HeadlessBackend(options.Fps);
    }

    // Decided before raylib is touched: without a display it ends the process with a segmentation fault.
    if (DisplayProbe.Check() is string noDisplay)
    {
        Console.Error.WriteLine($"{name}: {noDisplay}");
        return null;
    }

    return new RaylibBackend(options, name);
}

// A store that cannot be opened at all (a folder that cannot be written) costs this run its saved settings, not the run.
static IPreferenceStore OpenPreferences(DataFolders folders, ILog log)
{
    try
    {
        return new SqlitePreferenceStore(folders.PreferencesFilePath, log);
    }
    catch (PreferenceStoreException e)
    {
        log.Error($"{e.Message.TrimEnd('.')}; this run keeps preferences in memory only.");
        return new MemoryPreferenceStore();
    }
}
