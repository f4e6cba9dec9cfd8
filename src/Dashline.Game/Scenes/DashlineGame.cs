using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Input;
using Dashline.Engine.Net;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using Dashline.Game.Levels;
using Dashline.Game.Showcase;
using Multiplayer.Networking;

/// <summary>
/// The game's hooks into the host: its name, its command-line options, its scene list (by build index: entry, menu,
/// match lobby, leaderboard, the race levels, the bonus level, the showcase, the empty scene and the online run), its
/// start scene (the entry scene), the network it sees, the scripted input of a run and its part of the quit report.
/// </summary>
public sealed class DashlineGame : IGame
{
    /// <summary>The option that lets a bot hold and release for the player.</summary>
    public const string AutoplayOption = "--autoplay";

    /// <summary>The option that forces the network on or off ("online", "offline") or leaves it to the machine ("auto").</summary>
    public const string NetworkOption = "--network";

    /// <summary>The option that plays timed input from a file (see <see cref="InputScript"/>).</summary>
    public const string InputScriptOption = "--input-script";

    private readonly Dictionary<string, InputScript> _scripts = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public string Name => "Dashline";

    /// <inheritdoc />
    public void DeclareOptions(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        commandLine.SceneExamples = $"{MenuScene.SceneName}, {LevelScenes.Names[0]}, {OnlineScene.SceneName}, {ShowcaseScene.SceneName}";
        commandLine.AddOption(AutoplayOption, null, "let a bot hold and release for the player");
        commandLine.AddOption(NetworkOption, "online|offline|auto", "force the network on or off, or ask the machine (default: the setting, else auto; online when headless)");
        commandLine.AddOption(InputScriptOption, "FILE", "play timed input from FILE (hold, release, click a button, keys; see the README)");
        commandLine.AddOption(OnlineScene.ServerOption, "URL", "the game server of the online run (default http://127.0.0.1:3000)");
    }

    /// <summary>
    /// Checks the game's options before a run: a known --network mode, an --input-script that reads. Returns a
    /// one-line message naming the problem, or null when they are fine (the script read here is the one played).
    /// </summary>
    public string? CheckOptions(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.GameOptions.TryGetValue(NetworkOption, out var mode) && !NetworkReachability.TryParseMode(mode, out _))
        {
            return $"{NetworkOption} expects online, offline or auto, got '{mode}'.";
        }

        if (options.GameOptions.TryGetValue(InputScriptOption, out var path))
        {
            try
            {
                _scripts[path] = InputScript.Load(path);
            }
            catch (FormatException e)
            {
                return $"{InputScriptOption} {path}: {e.Message}.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{InputScriptOption} {path} cannot be read ({e.Message}).";
            }
        }

        return null;
    }

    /// <inheritdoc />
    public void Configure(World world, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);

        // First, so that the script's input is in place before the UI routes the pointer each frame.
        if (options.GameOptions.TryGetValue(InputScriptOption, out var path))
        {
            string? problem = _scripts.ContainsKey(path) ? null : CheckOptions(options);
            if (problem is null && _scripts.TryGetValue(path, out var script))
            {
                InputScriptPlayer.Install(world, script);
            }
            else
            {
                world.Log.Error($"{problem ?? "The input script cannot be played."} The run goes on without it.");
            }
        }

        world.Network = NetworkReachability.For(NetworkModeFor(world, options));
        world.Scenes.Add(EntryScene.SceneName, EntryScene.Build);
        world.Scenes.Add(MenuScene.SceneName, MenuScene.Build);
        world.Scenes.Add(LobbyScene.SceneName, static w => LobbyScene.Build(w));
        world.Scenes.Add(LeaderboardScene.SceneName, LeaderboardScene.Build);
        LevelScenes.Register(world);
        world.Scenes.Add(ShowcaseScene.SceneName, ShowcaseScene.Build);
        world.Scenes.Add(GameScenes.Empty, static _ => { });
        options.GameOptions.TryGetValue(OnlineScene.ServerOption, out string? server);
        OnlineScene.Register(world, server);
        GameAccounts.Install(world, server);
        RaceSceneHooks.Install(world, options.Has(AutoplayOption));

        // The stored sound settings (on/off and volume) reach the shared mixer in every scene, menus included.
        world.SceneLoaded += SoundSettings.ApplyStored;
        RaceReport.Begin(world);
        SceneTrail.Begin(world);
    }

    /// <summary>
    /// The network mode of a run: --network, else the setting "network.mode", else the machine's ("auto"); a headless
    /// run is online unless --network says otherwise, so no test or measurement depends on the machine's network.
    /// </summary>
    public static NetworkMode NetworkModeFor(World world, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.GameOptions.TryGetValue(NetworkOption, out var given) && NetworkReachability.TryParseMode(given, out var forced))
        {
            return forced;
        }

        if (options.Headless)
        {
            return NetworkMode.Online;
        }

        string setting = world.Prefs.ReadString(PreferenceKeys.NetworkMode, "auto", world.Log);
        if (NetworkReachability.TryParseMode(setting, out var stored))
        {
            return stored;
        }

        world.Log.Warn($"The setting {PreferenceKeys.NetworkMode} '{setting}' is not online, offline or auto; the machine's network counts.");
        return NetworkMode.Auto;
    }

    /// <inheritdoc />
    public int ResolveStartScene(World world, string? requested)
    {
        if (requested is null)
        {
            return GameScenes.EntryIndex;
        }

        if (int.TryParse(requested, out int index))
        {
            return index >= 0 && index < world.Scenes.Count ? index : -1;
        }

        return world.Scenes.IndexOf(requested);
    }

    /// <inheritdoc />
    public void AfterFrame(World world)
    {
    }

    /// <inheritdoc />
    public void WriteReport(World world, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(writer);
        SceneTrail.Write(world, writer);
        writer.WriteNumber("gold", world.Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, world.Log));
        RaceReport.Write(world, writer);
        OnlineReport.Write(world, writer);
    }
}
