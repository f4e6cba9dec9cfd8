using System.Diagnostics;
using System.Globalization;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;
using Dashline.Game.Levels;

namespace Dashline.Bench;

/// <summary>
/// "race60": the six race levels, each played for 60 s of game time (countdown included) as
/// `--headless --autoplay --quit-after 60` plays them (frames of 1/60 s, seed 5), on the calling thread. The scene
/// build is not timed; every level is raced twice first so that compilation is charged to none. Prints the median
/// and best wall time per level over <see cref="Repeats"/> races, and the allocations of the timed frames.
/// "race60-loop N" races every level N times untimed (for a profiler).
/// </summary>
public static class RaceMeasurement
{
    /// <summary>The name this measurement answers to.</summary>
    public const string Name = "race60";

    /// <summary>The name of the untimed loop.</summary>
    public const string LoopName = "race60-loop";

    /// <summary>Timed races per level.</summary>
    public const int Repeats = 15;

    private static readonly string[] Levels = { "lvl01", "lvl02", "lvl03", "lvl04", "lvl05", "lvl06" };

    /// <summary>Runs the measurement; returns the exit code.</summary>
    public static int Run(TextWriter output)
    {
        var assets = ResourceStore.ForExecutable();
        if (!assets.Exists(LevelScenes.ResourceName(Levels[0])))
        {
            output.WriteLine($"race60: the level files were not found in {assets.RootPath}.");
            return 1;
        }

        foreach (string level in Levels)
        {
            Race(level, assets, out _);
            Race(level, assets, out _);
        }

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("race60: 60 s of game time per race, headless frames of 1/60 s, seed 5, one thread");
        output.WriteLine("level    median ms  best ms  B allocated per race");
        double worst = 0;
        foreach (string level in Levels)
        {
            var times = new List<double>();
            long bytes = 0;
            for (int r = 0; r < Repeats; r++)
            {
                times.Add(Race(level, assets, out long allocated));
                bytes = Math.Max(bytes, allocated);
            }

            times.Sort();
            double median = times[times.Count / 2];
            worst = Math.Max(worst, median);
            output.WriteLine(string.Format(inv, "{0,-8} {1,9:F2}  {2,7:F2}  {3,20}", level, median, times[0], bytes));
        }

        output.WriteLine(string.Format(inv, "slowest level: {0:F2} ms per 60 s", worst));
        return 0;
    }

    /// <summary>Races every level <paramref name="rounds"/> times, untimed.</summary>
    public static int Loop(int rounds)
    {
        var assets = ResourceStore.ForExecutable();
        for (int r = 0; r < rounds; r++)
        {
            foreach (string level in Levels)
            {
                Race(level, assets, out _);
            }
        }

        return 0;
    }

    // One race of 60 s of game time; the wall time of its frames in milliseconds.
    private static double Race(string level, ResourceStore assets, out long allocated)
    {
        var world = new World(new GameTime(), new GameRandom(5), new MemoryPreferenceStore(), NullLog.Instance);
        try
        {
            world.Resources = assets;
            LevelScenes.Register(world);
            RaceSceneHooks.Install(world, autoplay: true);
            world.LoadSceneNow(world.Scenes.IndexOf(level));
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            while (world.Time.Time + GameTime.Epsilon < 60)
            {
                world.Input.BeginFrame();
                world.Frame(1f / HostOptions.DefaultFps);
            }

            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return watch.Elapsed.TotalMilliseconds;
        }
        finally
        {
            world.Dispose();
        }
    }
}
