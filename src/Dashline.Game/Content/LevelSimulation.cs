using System.Diagnostics;
using System.Globalization;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;
using Dashline.Game.Levels;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The <c>simulate</c> command: races every race level headless, with the autoplay bot holding for the player, once
/// per seed, exactly as <c>--headless --autoplay</c> would (frames of 1/60 s), and prints per level how often the
/// race reached its end (every runner but the last over the line), the falls per AI runner, the race length in game
/// seconds from the start signal to the end, how far behind the line the last runner was left when it ended (a runner
/// stuck for good would show here), and how fast it simulates.
/// </summary>
public static class LevelSimulation
{
    /// <summary>Game seconds after which a race that has not ended counts as stuck.</summary>
    public const double MaxRaceSeconds = 240;

    /// <summary>One race's outcome.</summary>
    /// <param name="Ended">True when the race ended by the finish rule.</param>
    /// <param name="RaceSeconds">Game seconds from the start signal to the end (or to the give-up time).</param>
    /// <param name="AiRunners">AI runners in the race.</param>
    /// <param name="AiFalls">Falls of all AI runners together.</param>
    /// <param name="GameSeconds">Game seconds simulated, countdown included.</param>
    /// <param name="WallSeconds">Wall-clock seconds the frames took (the scene build excluded).</param>
    /// <param name="LastBehind">How far the runners still on the track were from the line at the end, on average.</param>
    public readonly record struct RaceResult(bool Ended, double RaceSeconds, int AiRunners, int AiFalls, double GameSeconds, double WallSeconds, double LastBehind);

    /// <summary>Races every race level for seeds 1 to <paramref name="seeds"/> and prints the table; returns the exit code.</summary>
    public static int Run(int seeds, TextWriter output, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        folder ??= LevelScenes.FindFolder();
        if (folder is null)
        {
            output.WriteLine("simulate: the assets/levels folder was not found.");
            return 1;
        }

        // Untimed races first, so that start-up and compilation work is charged to no level.
        foreach (string level in LevelScenes.Names)
        {
            if (!level.StartsWith("bonus", StringComparison.Ordinal))
            {
                Race(level, folder, 0);
                Race(level, folder, -1);
            }
        }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"{seeds} seeds per level, autoplay, headless frames of 1/60 s");
        output.WriteLine("level    races  ended   falls/AI  race s  last behind m  sim s per wall s  ms per 60 s");
        bool allEnd = true;
        double slowest = 0;
        foreach (string level in LevelScenes.Names)
        {
            if (level.StartsWith("bonus", StringComparison.Ordinal))
            {
                continue;
            }

            int ended = 0;
            int ai = 0;
            int falls = 0;
            double raceSeconds = 0;
            double game = 0;
            double wall = 0;
            double behind = 0;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var r = Race(level, folder, seed);
                ended += r.Ended ? 1 : 0;
                raceSeconds += r.RaceSeconds;
                ai += r.AiRunners;
                falls += r.AiFalls;
                game += r.GameSeconds;
                wall += r.WallSeconds;
                behind += r.LastBehind;
            }

            double share = (double)ended / seeds;
            double msPer60 = game > 0 ? wall / game * 60_000 : 0;
            allEnd &= share >= 0.95;
            slowest = Math.Max(slowest, msPer60);
            output.WriteLine(string.Format(
                inv,
                "{0,-8} {1,5}  {2,5:P0}  {3,8:F2}  {4,6:F1}  {5,13:F1}  {6,16:F0}  {7,11:F1}",
                level,
                seeds,
                share,
                ai > 0 ? (double)falls / ai : 0,
                raceSeconds / seeds,
                behind / seeds,
                wall > 0 ? game / wall : 0,
                msPer60));
        }

        output.WriteLine(allEnd ? "every level ends in at least 95 % of races: met" : "every level ends in at least 95 % of races: NOT met");
        output.WriteLine(string.Format(inv, "60 s of race under 50 ms of wall time: {0} (slowest level {1:F1} ms)", slowest < 50 ? "met" : "NOT met", slowest));
        return 0;
    }

    private static double Behind(World world)
    {
        var line = world.FindObject("Finish");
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

    /// <summary>Races <paramref name="level"/> once with <paramref name="seed"/>.</summary>
    public static RaceResult Race(string level, string folder, int seed)
    {
        var world = new World(new GameTime(), new GameRandom(seed), new MemoryPreferenceStore(), NullLog.Instance);
        double started = double.NaN;
        double ended = double.NaN;
        GameManager.StartAction onStart = () => started = world.Time.Time;
        GameManager.GameOverAction onOver = () => ended = world.Time.Time;
        GameManager.OnStart += onStart;
        GameManager.OnGameOver += onOver;
        try
        {
            LevelScenes.Register(world, folder);
            RaceSceneHooks.Install(world, autoplay: true);
            world.LoadSceneNow(world.Scenes.IndexOf(level));
            var watch = Stopwatch.StartNew();
            while (double.IsNaN(ended) && (double.IsNaN(started) || world.Time.Time - started < MaxRaceSeconds) && world.Time.Time < MaxRaceSeconds + 10)
            {
                world.Input.BeginFrame();
                world.Frame(HeadlessBackend.FrameSeconds);
            }

            watch.Stop();
            int aiRunners = 0;
            int aiFalls = 0;
            var runners = world.FindObjectsOfType<CharacterController>();
            foreach (var runner in runners)
            {
                if (runner.Object.CompareTag(Tags.Enemy))
                {
                    aiRunners++;
                    aiFalls += runner.falls;
                }
            }

            bool finished = !double.IsNaN(ended);
            double raceSeconds = finished ? ended - started : world.Time.Time - (double.IsNaN(started) ? 0 : started);
            return new RaceResult(finished, raceSeconds, aiRunners, aiFalls, world.Time.Time, watch.Elapsed.TotalSeconds, Behind(world));
        }
        finally
        {
            GameManager.OnStart -= onStart;
            GameManager.OnGameOver -= onOver;
            world.Dispose();
        }
    }
}
