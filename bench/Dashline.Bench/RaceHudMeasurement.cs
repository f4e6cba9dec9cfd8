using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Levels;

namespace Dashline.Bench;

/// <summary>
/// "racehud": the bytes a race frame allocates with the race HUD (tracker strip with a tracker per runner, level bar,
/// coin counter with its per-step mirror, sound toggles, the game-over panel waiting) and with the HUD taken out, at
/// 60 frames a second, headless, seed 5, the autoplay bot playing; then the frames of the race's end with the HUD
/// (panel, sting, coin count), which allocate once for the end's sequences and new number texts.
/// </summary>
public static class RaceHudMeasurement
{
    /// <summary>The name the measurement answers to.</summary>
    public const string Name = "racehud";

    /// <summary>Runs the measurement on lvl01 and lvl04 and writes one line per level and variant.</summary>
    public static void Run(TextWriter output)
    {
        // A first race, not reported, so the code is compiled and every type is loaded before anything is counted.
        Race(TextWriter.Null, "lvl01", withHud: true);
        foreach (string level in new[] { "lvl01", "lvl04" })
        {
            Race(output, level, withHud: true);
            Race(output, level, withHud: false);
        }

        End(output, "lvl02");
    }

    private static World Load(string level, bool withHud)
    {
        var world = HeadlessRun.RaceWorld();
        HeadlessRun.LoadLevel(world, level);
        if (!withHud)
        {
            world.Destroy(world.FindObject(RaceHud.CanvasName));
            world.Destroy(world.FindObject("Game Over Canvas"));
            world.Destroy(world.FindObject("UI Manager"));
        }

        return world;
    }

    private static void Race(TextWriter output, string level, bool withHud)
    {
        const int frames = 900;
        using var world = Load(level, withHud);

        // The countdown and seven seconds of racing: lists, caches and the first falls have reached their steady size.
        HeadlessRun.Frames(world, 60 * 10);
        int trackers = world.FindObjectsOfType<Tracker>().Count;
        var (bytes, allocating, ms) = HeadlessRun.Measure(world, frames);
        bool over = GameManager.instance?.IsOver ?? true;
        output.WriteLine(
            $"racehud: {level} {(withHud ? "with the HUD" : "without it  ")} ({trackers} trackers), {frames} race frames{(over ? " (the race ended on the way)" : string.Empty)}: " +
            $"{ms * 1000 / frames:F0} us per frame, {(double)bytes / frames:F2} B allocated per frame, {allocating} frame(s) allocated");
    }

    private static void End(TextWriter output, string level)
    {
        const int frames = 600;
        using var world = Load(level, withHud: true);
        while (GameManager.instance is { IsOver: false } && world.Time.Time < 120)
        {
            world.Frame(HeadlessRun.Dt);
        }

        var (bytes, allocating, _) = HeadlessRun.Measure(world, frames);
        var coins = world.FindObjectOfType<UICoinsDisplay>();
        output.WriteLine(
            $"racehud: {level} end of the race (panel, sting, count to {coins?.coinsText?.Text}), {frames} frames: " +
            $"{bytes} B allocated in all, in {allocating} frame(s); the next {frames} frames: {HeadlessRun.Measure(world, frames).Bytes} B");
    }
}
