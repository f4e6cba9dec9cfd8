using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Dashline.Engine.Hosting;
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
    public const int Repeats = 30;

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
            Race(level, assets, out _, out _);
            Race(level, assets, out _, out _);
        }

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("race60: 60 s of game time per race, headless frames of 1/60 s, seed 5, one thread");
        output.WriteLine("level    median ms  best ms  cpu median  cpu best  B allocated per race");
        double worst = 0;
        foreach (string level in Levels)
        {
            var times = new List<double>();
            var cpu = new List<double>();
            long bytes = 0;
            for (int r = 0; r < Repeats; r++)
            {
                times.Add(Race(level, assets, out long allocated, out double cpuMs));
                cpu.Add(cpuMs);
                bytes = Math.Max(bytes, allocated);
            }

            times.Sort();
            cpu.Sort();
            double median = times[times.Count / 2];
            worst = Math.Max(worst, median);
            output.WriteLine(string.Format(inv, "{0,-8} {1,9:F2}  {2,7:F2}  {3,10:F2}  {4,8:F2}  {5,20}", level, median, times[0], cpu[cpu.Count / 2], cpu[0], bytes));
        }

        output.WriteLine(string.Format(inv, "slowest level: {0:F2} ms per 60 s", worst));
        return 0;
    }

    /// <summary>Prints what each level holds.</summary>
    public static int Census(TextWriter output)
    {
        var assets = ResourceStore.ForExecutable();
        foreach (string level in Levels)
        {
            var world = HeadlessRun.RaceWorld(assets);
            HeadlessRun.LoadLevel(world, level);
            for (int f = 0; f < 600; f++)
            {
                world.Frame(1f / HostOptions.DefaultFps);
            }

            world.Headless = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 600; f < 3600; f++)
            {
                world.Frame(1f / HostOptions.DefaultFps);
            }

            long steady = GC.GetAllocatedBytesForCurrentThread() - before;
            int under = 0;
            foreach (var canvas in world.FindObjectsOfType<Dashline.Engine.UI.Canvas>())
            {
                under += CountActive(canvas.Transform);
            }

            var ui = Dashline.Engine.UI.UiSystem.Of(world);
            var layoutWatch = Stopwatch.StartNew();
            for (int k = 0; k < 20000; k++)
            {
                ui.UpdateLayout();
            }

            double layoutNs = layoutWatch.Elapsed.TotalNanoseconds / 20000;
            var physics = world.Physics;
            physics.SyncTransforms();
            int animators = world.FindObjectsOfType<Dashline.Engine.Animation.Animator>().Count;
            int bodies = world.FindObjectsOfType<Dashline.Engine.Physics.Rigidbody>().Count;
            output.WriteLine($"{level}: objects {world.Objects.Count}, colliders {physics.ColliderCount}, bodies {bodies}, moving {physics.BroadPhase.MovingCount} gridded {physics.BroadPhase.MovingGridded}, large {physics.BroadPhase.LargeCount}, animators {animators}, updaters {world.UpdatingComponentCount}, bytes allocated in frames 600-3600 {steady}, ui elements laid out {Dashline.Engine.UI.UiSystem.Of(world).DrawList.Count} of {under} active objects under canvases, {layoutNs:F0} ns per layout");
            world.Dispose();
        }

        return 0;
    }

    private static int CountActive(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Object.ActiveInHierarchy)
            {
                n += 1 + CountActive(child);
            }
        }

        return n;
    }

    /// <summary>Races every level <paramref name="rounds"/> times, untimed.</summary>
    public static int Loop(int rounds)
    {
        var assets = ResourceStore.ForExecutable();
        for (int r = 0; r < rounds; r++)
        {
            foreach (string level in Levels)
            {
                Race(level, assets, out _, out _);
            }
        }

        return 0;
    }

    // One race of 60 s of game time; the wall time of its frames in milliseconds (and the thread's processor time,
    // which a busy machine disturbs less).
    private static double Race(string level, ResourceStore assets, out long allocated, out double cpuMilliseconds)
    {
        // Headless, as the host makes a world run by the headless backend.
        var world = HeadlessRun.RaceWorld(assets, headless: true);
        try
        {
            HeadlessRun.LoadLevel(world, level);
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadCpuMilliseconds();
            var watch = Stopwatch.StartNew();
            while (world.Time.Time + GameTime.Epsilon < 60)
            {
                world.Input.BeginFrame();
                world.Frame(1f / HostOptions.DefaultFps);
            }

            watch.Stop();
            cpuMilliseconds = ThreadCpuMilliseconds() - cpuBefore;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return watch.Elapsed.TotalMilliseconds;
        }
        finally
        {
            world.Dispose();
        }
    }

    // CLOCK_THREAD_CPUTIME_ID on Linux; NaN elsewhere.
    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        return ClockGetTime(3, out var ts) == 0 ? (ts.Seconds * 1e3) + (ts.Nanoseconds / 1e6) : double.NaN;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
