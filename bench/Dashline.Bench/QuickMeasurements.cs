using System.Diagnostics;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

namespace Dashline.Bench;

/// <summary>
/// Named measurements that take a second or two with a plain stopwatch and the allocation counter, for a quick look
/// without BenchmarkDotNet: "headless60", "frames", "sequences", or "quick" for all three; "racehud" (a few seconds
/// more) counts the bytes of race frames with and without the race HUD; "menus" those of the menu scenes' frames.
/// </summary>
public static class QuickMeasurements
{
    /// <summary>The names this class answers to.</summary>
    public static readonly string[] Names = { "headless60", "frames", "sequences", RaceHudMeasurement.Name, MenuMeasurement.Name, "quick" };

    /// <summary>Runs the measurement named <paramref name="name"/>; false when the name is not one of <see cref="Names"/>.</summary>
    public static bool TryRun(string name, TextWriter output)
    {
        switch (name)
        {
            case "headless60":
                Headless60(output);
                return true;
            case "frames":
                Frames(output);
                return true;
            case "sequences":
                Sequences(output);
                return true;
            case RaceHudMeasurement.Name:
                RaceHudMeasurement.Run(output);
                return true;
            case MenuMeasurement.Name:
                MenuMeasurement.Run(output);
                return true;
            case "quick":
                Headless60(output);
                Frames(output);
                Sequences(output);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The host loop over an empty scene for 60 s of game time, as `--headless --quit-after 60` runs it.</summary>
    public static void Headless60(TextWriter output)
    {
        var times = new List<double>();
        long frames = 0;
        long steps = 0;
        for (int run = 0; run < 6; run++)
        {
            var options = new HostOptions { Headless = true, QuitAfter = 60, Seed = 1 };
            var host = new EngineHost(options, new EmptyGame(), new HeadlessBackend(), NullLog.Instance, new MemoryPreferenceStore());
            var watch = Stopwatch.StartNew();
            host.Run(TextWriter.Null);
            times.Add(watch.Elapsed.TotalMilliseconds);
            frames = host.World.Time.FrameCount;
            steps = host.World.Time.FixedStepCount;
        }

        var warm = times.Skip(1).Order().ToList();
        output.WriteLine(
            $"headless60: {frames} frames, {steps} physics steps; first run {times[0]:F1} ms (cold, JIT included), " +
            $"warm median {warm[warm.Count / 2]:F2} ms, best {warm[0]:F2} ms");
    }

    /// <summary>Frames of 1,000 components with a frame and a physics-step update each (one step per frame).</summary>
    public static void Frames(TextWriter output)
    {
        const int components = 1000;
        const int frames = 20_000;
        using var world = BenchWorlds.Updating(components);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            world.Frame(0.02f);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double nsPerFrame = watch.Elapsed.TotalNanoseconds / frames;
        output.WriteLine(
            $"frames: {components} components x (frame + physics-step update): {nsPerFrame / 1000:F1} us per frame, " +
            $"{nsPerFrame / (2 * components):F2} ns per component update, {(double)bytes / frames:F2} B allocated per frame");
    }

    /// <summary>100 sequences waiting 0.05 s on a cached wait, at 60 frames a second.</summary>
    public static void Sequences(TextWriter output)
    {
        const int frames = 60_000;
        var components = new List<WaitingComponent>();
        using var world = BenchWorlds.Waiting(100, components);
        long resumesBefore = components.Sum(c => c.Resumes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            world.Frame(1f / 60f);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long resumes = components.Sum(c => c.Resumes) - resumesBefore;
        output.WriteLine(
            $"sequences: 100 x repeating 0.05 s cached wait: {resumes} resumed waits in {frames} frames, " +
            $"{watch.Elapsed.TotalNanoseconds / resumes:F1} ns per resumed wait (frame overhead included), " +
            $"{(double)bytes / resumes:F3} B allocated per resumed wait");
    }
}
