using System.Diagnostics;
using Dashline.Engine.Hosting;
using Dashline.Engine.Raylib;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Bench;

/// <summary>
/// "bonus": the bonus level's crowd of 20 at 60 frames a second with the autoplay bot: headless, the bytes and the
/// time of 900 frames while the crowd runs its second run in the world (the first grows every list and cache to its
/// steady size), 12 s after the level loaded; then, when a display is there (run it under xvfb-run), the same level in a 1280×720 window with the
/// frame cap off: the median time of a whole frame (world and drawing) over rounds of 240 frames, and the frame rate
/// that makes.
/// </summary>
public static class BonusMeasurement
{
    /// <summary>The name the measurement answers to.</summary>
    public const string Name = "bonus";

    private const string Level = "bonus01";

    /// <summary>Runs the measurement and writes its lines; returns the process exit code.</summary>
    public static int Run(TextWriter output)
    {
        // A first run, not reported, so every type is loaded and the code compiled before anything is counted.
        Headless(TextWriter.Null);
        Headless(output);
        if (DisplayProbe.Check() is string noDisplay)
        {
            output.WriteLine($"bonus: no window measured ({noDisplay})");
            return 0;
        }

        Window(output);
        return 0;
    }

    private static World Load(GameTime? time = null)
    {
        var world = HeadlessRun.RaceWorld(time: time);
        HeadlessRun.LoadLevel(world, Level);
        return world;
    }

    private static void Headless(TextWriter output)
    {
        const int frames = 900;
        using var world = Load();

        // One whole run first: the physics' pair and contact lists grow to the most the crowd ever needs (bunched up
        // at a hazard) once, and the world keeps them across the reload; then the countdown and the first hazards.
        HeadlessRun.Frames(world, 60 * 45);
        HeadlessRun.LoadLevel(world, Level);
        HeadlessRun.Frames(world, 60 * 12);

        var (total, allocating, ms) = HeadlessRun.Measure(world, frames);
        double us = ms * 1000 / frames;
        var crowd = BonusCharacterController.instance;
        output.WriteLine(
            $"bonus: {Level} headless, crowd of {crowd?.AllCharacters.Count ?? 0} ({crowd?.bonusCharacters.Count ?? 0} standing at the end), {frames} frames: " +
            $"{us:F0} us per frame, {(double)total / frames:F2} B allocated per frame, {allocating} frame(s) allocated");
    }

    private static void Window(TextWriter output)
    {
        const int warmup = 240;
        const int framesPerRound = 240;
        const int rounds = 5;
        var time = new GameTime();
        using var world = Load(time);
        using var backend = new RaylibBackend(new HostOptions { Seed = 5 }, "Dashline bonus benchmark");
        backend.Initialize(world);
        HeadlessRun.LoadLevel(world, Level);
        Rl.SetTargetFPS(0);
        var medians = new List<double>();
        for (int i = 0; i < warmup; i++)
        {
            Frame(world, backend);
        }

        for (int r = 0; r < rounds; r++)
        {
            var start = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerRound; i++)
            {
                Frame(world, backend);
            }

            medians.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / framesPerRound);
        }

        medians.Sort();
        double ms = medians[medians.Count / 2];
        var crowd = BonusCharacterController.instance;
        output.WriteLine(
            $"bonus: {Level} in a {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()} window, crowd of {crowd?.AllCharacters.Count ?? 0}, uncapped: " +
            $"{ms:F2} ms per frame (median of {rounds} rounds of {framesPerRound}), {1000 / ms:F0} FPS possible, " +
            $"{backend.Stats.DrawCalls} draw calls, {backend.Stats.Triangles} triangles");
    }

    // A frame as the host runs it, at a fixed game step so every round films the same stretch of the run.
    private static void Frame(World world, RaylibBackend backend)
    {
        backend.BeginFrame(world);
        world.Frame(HeadlessRun.Dt);
        backend.Render(world, world.Time.Alpha, lastFrame: false);
    }
}
