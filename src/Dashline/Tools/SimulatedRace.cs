using System.Diagnostics;
using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Tools;

/// <summary>
/// The game as <c>simulate</c> runs it under the host: the whole game, whose run ends once its race has ended, or
/// has gone on for <see cref="LevelSimulation.MaxRaceSeconds"/> after the start signal, or
/// <see cref="LevelSimulation.MaxRaceSeconds"/> + 10 s in all. At that last frame it takes the race's
/// <see cref="Result"/>. Listen to the race's notifications with <see cref="Started"/> and <see cref="Ended"/>.
/// </summary>
internal sealed class SimulatedRace : IGame
{
    private readonly DashlineGame _game = new();
    private World? _world;
    private long _framesStarted;
    private double _started = double.NaN;
    private double _ended = double.NaN;

    /// <summary>The race's outcome once the run has ended; null before.</summary>
    public LevelSimulation.RaceResult? Result { get; private set; }

    /// <inheritdoc />
    public string Name => _game.Name;

    /// <inheritdoc />
    public void DeclareOptions(CommandLine commandLine) => _game.DeclareOptions(commandLine);

    /// <inheritdoc />
    public void Configure(World world, HostOptions options)
    {
        _game.Configure(world, options);
        _world = world;

        // The frames are timed from the moment the level is built.
        world.SceneLoaded += _ => _framesStarted = Stopwatch.GetTimestamp();
    }

    /// <inheritdoc />
    public int ResolveStartScene(World world, string? requested) => _game.ResolveStartScene(world, requested);

    /// <inheritdoc />
    public void AfterFrame(World world)
    {
        _game.AfterFrame(world);
        double now = world.Time.Time;
        bool over = !double.IsNaN(_ended)
            || (!double.IsNaN(_started) && now - _started >= LevelSimulation.MaxRaceSeconds)
            || now >= LevelSimulation.MaxRaceSeconds + 10;
        if (!over || Result is not null)
        {
            return;
        }

        double wall = Stopwatch.GetElapsedTime(_framesStarted).TotalSeconds;
        int aiRunners = 0;
        int aiFalls = 0;
        foreach (var runner in world.FindObjectsOfType<CharacterController>())
        {
            if (runner.Object.CompareTag(Tags.Enemy))
            {
                aiRunners++;
                aiFalls += runner.falls;
            }
        }

        bool finished = !double.IsNaN(_ended);
        double raceSeconds = finished ? _ended - _started : now - (double.IsNaN(_started) ? 0 : _started);
        Result = new LevelSimulation.RaceResult(finished, raceSeconds, aiRunners, aiFalls, now, wall, Behind(world));
        world.RequestQuit();
    }

    /// <inheritdoc />
    public void WriteReport(World world, Utf8JsonWriter writer) => _game.WriteReport(world, writer);

    /// <summary>For <see cref="GameManager.OnStart"/>: notes the game time of the start signal.</summary>
    public void Started() => _started = _world?.Time.Time ?? double.NaN;

    /// <summary>For <see cref="GameManager.OnGameOver"/>: notes the game time the race ended.</summary>
    public void Ended() => _ended = _world?.Time.Time ?? double.NaN;

    // How far the runners still on the track are from the line, on average.
    private static double Behind(World world)
    {
        var line = world.FindObjectOfType<Finish>();
        var manager = GameManager.instance;
        if (line is null || manager is null || manager.players.Count == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (var runner in manager.players)
        {
            var movement = runner.GetComponent<CharacterController>();
            if (movement?.racePath is { } path)
            {
                sum += Math.Max(0, path.GetClosestDistanceAlongPath(line.Transform.Position) - movement.distanceTravelled);
            }
        }

        return sum / manager.players.Count;
    }
}
