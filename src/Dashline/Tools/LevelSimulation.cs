using System.Globalization;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Resources;
using Dashline.Game.Levels;

namespace Dashline.Tools;

/// <summary>
/// The <c>simulate</c> command: races every race level headless, with the autoplay bot holding for the player, once
/// per seed, through the same host and headless backend as <c>--headless --autoplay</c> (frames of 1/60 s), and
/// prints per level how often the race reached its end (every runner but the last over the line), the falls per AI
/// runner, the race length in game seconds from the start signal to the end, how far behind the line the last
/// runner was left when it ended (a runner stuck for good would show here), and how fast it simulates. The races
/// run on all cores, one world each; the table is the same as when they run one after another (but for the speeds).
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

    /// <summary>
    /// Races every race level for seeds 1 to <paramref name="seeds"/> and prints the table; returns the exit code.
    /// The level files come from <paramref name="assets"/> (the assets beside the program when null);
    /// <paramref name="threads"/> bounds how many races run at once (null: one per core). The table goes to
    /// <paramref name="output"/>, a failure to <paramref name="error"/>.
    /// </summary>
    public static int Run(int seeds, TextWriter output, TextWriter error, ResourceStore? assets = null, int? threads = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        assets ??= ResourceStore.ForExecutable();
        if (!assets.Exists(LevelScenes.ResourceName(LevelScenes.Names[0])))
        {
            error.WriteLine($"simulate: the level files were not found in {assets.RootPath}.");
            return 1;
        }

        var levels = new List<string>();
        foreach (string level in LevelScenes.Names)
        {
            if (!level.StartsWith("bonus", StringComparison.Ordinal))
            {
                levels.Add(level);
            }
        }

        // Untimed races first, so that start-up and compilation work is charged to no level.
        RaceAll(levels, 2, assets, threads, firstSeed: -1);
        var results = RaceAll(levels, seeds, assets, threads);

        var inv = CultureInfo.InvariantCulture;
        // The speeds are those of each race while the others run beside it: the header says how many at once.
        int atOnce = Math.Min(threads ?? Environment.ProcessorCount, results.Length);
        output.WriteLine($"{seeds} seeds per level, autoplay, headless frames of 1/{HostOptions.DefaultFps} s, {atOnce} race{(atOnce == 1 ? string.Empty : "s")} at once");
        output.WriteLine("level    races  ended   falls/AI  race s  last behind m  sim s per wall s  ms per 60 s");
        bool allEnd = true;
        double slowest = 0;
        for (int l = 0; l < levels.Count; l++)
        {
            int ended = 0;
            int ai = 0;
            int falls = 0;
            double raceSeconds = 0;
            double game = 0;
            double wall = 0;
            double behind = 0;
            for (int s = 0; s < seeds; s++)
            {
                var r = results[(l * seeds) + s];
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
                levels[l],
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

    /// <summary>
    /// Races each of <paramref name="levels"/> with seeds <paramref name="firstSeed"/> to <paramref name="firstSeed"/> +
    /// <paramref name="seeds"/> - 1, up to <paramref name="threads"/> races at once (null: one per core). The results
    /// come level by level, seed by seed, whatever order the races ran in.
    /// </summary>
    public static RaceResult[] RaceAll(IReadOnlyList<string> levels, int seeds, ResourceStore assets, int? threads = null, int firstSeed = 1)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seeds);
        var results = new RaceResult[levels.Count * seeds];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads ?? Environment.ProcessorCount };
        Parallel.For(0, results.Length, parallel, i => results[i] = Race(levels[i / seeds], assets, firstSeed + (i % seeds)));
        return results;
    }

    /// <summary>
    /// Races <paramref name="level"/> once with <paramref name="seed"/>, headless with the autoplay bot, through the
    /// host, reading the level from <paramref name="assets"/>. Races on different threads keep apart (the race
    /// manager's notifications are per thread).
    /// </summary>
    public static RaceResult Race(string level, ResourceStore assets, int seed)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var race = new SimulatedRace();
        var options = new HostOptions
        {
            Headless = true,
            Seed = seed,
            SeedGiven = true,
            Scene = level,
            GameOptions = new Dictionary<string, string> { [DashlineGame.AutoplayOption] = string.Empty, [DashlineGame.NetworkOption] = "online" },
        };
        using var backend = new HeadlessBackend();
        var host = new EngineHost(options, race, backend, NullLog.Instance, new MemoryPreferenceStore());
        host.World.Resources = assets;
        GameManager.StartAction onStart = race.Started;
        GameManager.GameOverAction onOver = race.Ended;
        GameManager.OnStart += onStart;
        GameManager.OnGameOver += onOver;
        try
        {
            if (host.Run(TextWriter.Null) != 0 || race.Result is not RaceResult result)
            {
                throw new InvalidOperationException($"The level {level} could not be raced.");
            }

            return result;
        }
        finally
        {
            GameManager.OnStart -= onStart;
            GameManager.OnGameOver -= onOver;
        }
    }
}
