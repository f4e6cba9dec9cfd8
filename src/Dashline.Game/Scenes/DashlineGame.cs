using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Scenes;
using Dashline.Game.Levels;
using Dashline.Game.Showcase;
using Multiplayer.Networking;

/// <summary>
/// The game's hooks into the host: its name, its command-line options, its scene list, its start scene and its part
/// of the quit report.
/// </summary>
public sealed class DashlineGame : IGame
{
    /// <summary>The option that lets a bot hold and release for the player.</summary>
    public const string AutoplayOption = "--autoplay";

    /// <inheritdoc />
    public string Name => "Dashline";

    /// <inheritdoc />
    public void DeclareOptions(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        commandLine.SceneExamples = $"{LevelScenes.Names[0]}, {OnlineScene.SceneName}, {ShowcaseScene.SceneName}";
        commandLine.AddOption(AutoplayOption, null, "let a bot hold and release for the player");
        commandLine.AddOption(OnlineScene.ServerOption, "URL", "the game server of the online run (default http://127.0.0.1:3000)");
    }

    /// <inheritdoc />
    public void Configure(World world, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        world.Scenes.Add("empty", static _ => { });
        world.Scenes.Add(ShowcaseScene.SceneName, ShowcaseScene.Build);
        LevelScenes.Register(world);
        options.GameOptions.TryGetValue(OnlineScene.ServerOption, out string? server);
        OnlineScene.Register(world, server);
        world.Scenes.Add(LobbyScene.SceneName, static w => LobbyScene.Build(w));
        GameAccounts.Install(world, server);
        RaceSceneHooks.Install(world, options.Has(AutoplayOption));
        RaceReport.Begin(world);
    }

    /// <inheritdoc />
    public int ResolveStartScene(World world, string? requested)
    {
        if (requested is null)
        {
            // Until there is a menu the game opens on the first race.
            return Math.Max(0, world.Scenes.IndexOf(LevelScenes.Names[0]));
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
        RaceReport.Write(world, writer);
        OnlineReport.Write(world, writer);
    }
}
