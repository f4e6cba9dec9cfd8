using Dashline.Engine.Net;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Economy;
using Dashline.Game.Levels;
using Dashline.Game.Shared;

namespace Multiplayer.Networking;

/// <summary>
/// The online run: a straight runway along x with its height in y (ramps up and down, three gaps with their jump
/// volumes), built from the resource <see cref="RunwayResource"/> (assets/online/runway.json) in the level format, on
/// which the player's runner runs with the one control while the other players of the room run beside it as runners
/// with name tags. The runway's first lane lies on z = 0, where the network places every player.
/// </summary>
public static class OnlineScene
{
    /// <summary>The scene's name, for --scene.</summary>
    public const string SceneName = "online";

    /// <summary>The command-line option that overrides the <see cref="PreferenceKeys.NetworkServer"/> setting for one run.</summary>
    public const string ServerOption = "--server";

    /// <summary>The runway's file among the game's resources.</summary>
    public const string RunwayResource = "online/runway.json";

    /// <summary>The lane the player runs on (and the network places everyone on).</summary>
    public const string LaneName = "Lane 1";

    /// <summary>Adds the scene to <paramref name="world"/>; <paramref name="serverOverride"/> (from --server) wins over the setting.</summary>
    public static void Register(World world, string? serverOverride)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Add(SceneName, w => Build(w, serverOverride));
    }

    /// <summary>The server address for this run: the option when given, else the saved setting, else the loopback default.</summary>
    public static string ServerAddress(IPreferenceStore prefs, Dashline.Engine.Logging.ILog log, string? serverOverride)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!string.IsNullOrWhiteSpace(serverOverride))
        {
            return serverOverride.Trim();
        }

        string saved = prefs.ReadString(PreferenceKeys.NetworkServer, SocketIOComponent.DefaultServerAddress, log).Trim();
        return saved.Length > 0 ? saved : SocketIOComponent.DefaultServerAddress;
    }

    /// <summary>Builds the online scene into <paramref name="world"/> (inside a scene build).</summary>
    public static void Build(World world, string? serverOverride)
    {
        ArgumentNullException.ThrowIfNull(world);
        LevelFile level;
        string fileName = Path.GetFileName(RunwayResource);
        try
        {
            level = LevelFileReader.Parse(LoadRunway(world, fileName), fileName);
        }
        catch (LevelFormatException e)
        {
            world.Log.Error(e.Message);
            LevelErrorNotice.Show(world, e.Message);
            return;
        }

        var course = CourseGeometry.FromCourse(level.Course);
        var frame = TrackFrame.Of(level);
        LevelSceneBuilder.BuildLook(world, level.Look ?? new SceneLook());
        var eventPath = LevelSceneBuilder.BuildPaths(world, level, course);
        TrackVisuals.Build(world, level, course, frame);
        LevelSceneBuilder.BuildActionTriggers(world, course, frame);
        var finish = TriggerTemplates.FinishLine(world, course.PoseAt(level.Finish.At), frame, level.Finish.Depth);
        LevelSceneBuilder.BuildPathEvents(world, level, eventPath, frame, includeUnbaked: false);
        var cameras = CameraRig.Build(world, level, course, frame, finish);
        HoldArea.Build(world);

        var runner = SpawnRunner(world, level);
        cameras.SetTarget(runner.Transform);

        var run = OnlineRun.CreatePanel(world);
        run.runner = runner;
        run.finishDistance = level.Finish.At;
        run.serverAddress = ServerAddress(world.Prefs, world.Log, serverOverride);

        var container = world.CreateObject("Network Players");
        var client = world.FindObjectOfType<NetworkClient>(includeInactive: true)
            ?? world.CreateObject("Network Client").AddComponent<NetworkClient>();
        client.serverAddress = run.serverAddress;
        client.networkContainer = container.Transform;
        client.playerTemplate = PlayerTemplate();
        run.client = client;
        world.Log.Info($"Online run: game server {run.serverAddress}.");
    }

    /// <summary>
    /// The networked player: identity, the look (<see cref="RemoteRunner"/>, before the sender so the own object has
    /// the runner's place when it reports it), the sender, and a runner figure with a name tag as a child.
    /// </summary>
    public static Template PlayerTemplate() => new("Networked Player", root =>
    {
        root.AddComponent<NetworkIdentity>();
        var look = root.AddComponent<RemoteRunner>();
        root.AddComponent<NetworkTransform>();
        var figure = root.World.CreateObject("Runner", root.Transform);
        RunnerFigure.Build(figure, Dashline.Engine.Rendering.Color.White);
        NameTag.Attach(figure, Dashline.Engine.Rendering.Color.White);
        look.figure = figure;
    });

    private static string LoadRunway(World world, string fileName)
    {
        var resources = world.Resources
            ?? throw new LevelFormatException(fileName, new[] { "the game was given no assets folder to read the runway from" });
        try
        {
            if (resources.TryLoadText(RunwayResource, out string? text))
            {
                return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(fileName, new[] { $"cannot be read ({e.Message})" }, e);
        }

        throw new LevelFormatException(fileName, new[] { $"was not found in {resources.RootPath}" });
    }

    // The player's character from the saved choice (the first one when it is unknown), on the runway's first lane.
    private static CharacterController SpawnRunner(World world, LevelFile level)
    {
        int id = world.Prefs.ReadInt(PreferenceKeys.SelectedCharacter, GameManager.DefaultCharacterId, world.Log);
        var character = level.Runners.Characters.Find(c => c.Id == id) ?? level.Runners.Characters[0];
        var template = RunnerTemplates.Player(character, level.Runners.Player, level.Layers.Runner);
        var obj = world.Instantiate(template);
        var runner = obj.GetComponent<CharacterController>()!;
        foreach (var path in world.FindObjectsOfType<Dashline.Engine.Paths.SplinePath>())
        {
            if (path.Object.Name == LaneName)
            {
                runner.racePath = path;
            }
        }

        return runner;
    }
}
