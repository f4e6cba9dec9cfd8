using System.Diagnostics;
using System.Globalization;
using Dashline.Engine.Hosting;
using Dashline.Engine.Prefs;
using Dashline.Engine.Raylib;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Game.Levels;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Bench.Render;

/// <summary>
/// "racerender": a race of lvl06 in a 1280×720 window, the autoplay bot playing (seed 5, game frames of 1/60 s,
/// uncapped), with 4× multisample anti-aliasing, without it ("window.msaa" 1 and 0), and without it and with the
/// distant scenery taken out (what the islands and clouds cost). After the countdown
/// and a few seconds of running, <see cref="MeasuredFrames"/> frames are timed (whole frame, world frame and 3D and
/// UI drawing) and their allocations counted, frame by frame, apart for the frames in which a runner is knocked down
/// or gets up (those start the runner's timed sequences, which allocate) and for all the others, which should
/// allocate nothing. Rounds of the two variants alternate, each in a window of its own, so that the machine's load
/// falls on both alike. Needs a display: run it under xvfb-run.
/// </summary>
public static class RaceRenderMeasurement
{
    /// <summary>The name the measurement runs under.</summary>
    public const string Name = "racerender";

    /// <summary>Frames timed per round.</summary>
    public const int MeasuredFrames = 600;

    /// <summary>Rounds per variant.</summary>
    public const int Rounds = 4;

    private const string Level = "lvl06";

    // Into the race before timing: the countdown, the start and the first knock-downs (their one-off work).
    private const float WarmupSeconds = 12f;

    /// <summary>Runs both variants and prints a line each; returns the exit code.</summary>
    public static int Run(TextWriter output)
    {
        if (DisplayProbe.Check() is string noDisplay)
        {
            output.WriteLine(noDisplay);
            return 1;
        }

        var assets = ResourceStore.ForExecutable();
        if (!assets.Exists(LevelScenes.ResourceName(Level)))
        {
            output.WriteLine($"racerender: the level files were not found in {assets.RootPath}.");
            return 1;
        }

        output.WriteLine($"racerender: {Level} at 1280x720, autoplay, seed 5, {Rounds} rounds of {MeasuredFrames} uncapped frames per variant after {WarmupSeconds:0} s of game time");
        var variants = new (string Name, bool Msaa, bool Scenery)[] { ("MSAA 4x", true, true), ("MSAA off", false, true), ("no scenery", false, false) };
        var results = variants.Select(_ => new List<Round>()).ToArray();
        for (int r = 0; r < Rounds; r++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                results[v].Add(Measure(assets, variants[v].Msaa, variants[v].Scenery));
            }
        }

        var inv = CultureInfo.InvariantCulture;
        for (int v = 0; v < variants.Length; v++)
        {
            var rounds = results[v];
            var frames = rounds.SelectMany(x => x.Frames).ToArray();
            output.WriteLine(string.Format(
                inv,
                "  {0,-10}: frame median {1:F2} ms (p95 {2:F2}; round medians {3}), world {4:F2} ms, drawing {5:F2} ms; up to {6} draw calls",
                variants[v].Name,
                Median(frames),
                Percentile(frames, 0.95),
                string.Join(" ", rounds.Select(x => Median(x.Frames).ToString("F2", inv))),
                Median(rounds.SelectMany(x => x.Worlds).ToArray()),
                Median(rounds.SelectMany(x => x.Draws).ToArray()),
                rounds.Max(x => x.DrawCalls)));
            output.WriteLine(string.Format(
                inv,
                "              {0} B in {1} of {2} frames without a knock-down or get-up; {3} B in the {4} frames with one",
                rounds.Sum(x => x.SteadyBytes),
                rounds.Sum(x => x.SteadyAllocating),
                rounds.Sum(x => x.SteadyFrames),
                rounds.Sum(x => x.EventBytes),
                rounds.Sum(x => x.EventFrames)));
        }

        return 0;
    }

    private static Round Measure(ResourceStore assets, bool msaa, bool scenery)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(RaylibBackend.MsaaKey, msaa ? 1 : 0);
        prefs.SetInt(RaylibBackend.VsyncKey, 0);
        using var world = HeadlessRun.RaceWorld(assets, prefs);
        using var backend = new RaylibBackend(new HostOptions { Seed = 5 }, "Dashline race render");
        backend.Initialize(world);
        Rl.SetTargetFPS(0);
        HeadlessRun.LoadLevel(world, Level);
        if (!scenery && world.FindObject("Scenery") is { } distant)
        {
            world.Destroy(distant);
        }
        while (world.Time.Time < WarmupSeconds)
        {
            Frame(world, backend);
        }

        var runners = new List<CharacterController>();
        world.FindObjectsOfType(runners);
        var round = new Round();
        int state = DownState(runners);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            round.Worlds[i] = Frame(world, backend);
            round.Frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            round.Draws[i] = backend.Stats.RenderMilliseconds;
            round.DrawCalls = Math.Max(round.DrawCalls, backend.Stats.DrawCalls + backend.Stats.UiDrawCalls);
            int now = DownState(runners);
            if (now != state)
            {
                round.EventFrames++;
                round.EventBytes += bytes;
            }
            else
            {
                round.SteadyFrames++;
                round.SteadyBytes += bytes;
                round.SteadyAllocating += bytes > 0 ? 1 : 0;
            }

            state = now;
        }

        return round;
    }

    // Changes whenever a runner falls or gets up: its falls so far and whether it is down, folded together.
    private static int DownState(List<CharacterController> runners)
    {
        int h = 17;
        for (int i = 0; i < runners.Count; i++)
        {
            h = (h * 31) + (runners[i].falls * 2) + (runners[i].movementType == CharacterController.MovementType.FreeFall ? 1 : 0);
        }

        return h;
    }

    private sealed class Round
    {
        public double[] Frames { get; } = new double[MeasuredFrames];

        public double[] Worlds { get; } = new double[MeasuredFrames];

        public double[] Draws { get; } = new double[MeasuredFrames];

        public int DrawCalls { get; set; }

        public int SteadyFrames { get; set; }

        public int SteadyAllocating { get; set; }

        public long SteadyBytes { get; set; }

        public int EventFrames { get; set; }

        public long EventBytes { get; set; }
    }

    // One game frame of 1/60 s through the backend; returns the world frame's milliseconds.
    private static double Frame(World world, RaylibBackend backend)
    {
        backend.BeginFrame(world);
        long start = Stopwatch.GetTimestamp();
        world.Frame(HeadlessRun.Dt);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        backend.Render(world, world.Time.Alpha, lastFrame: false);
        return ms;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
