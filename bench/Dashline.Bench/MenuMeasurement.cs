using System.Diagnostics;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

namespace Dashline.Bench;

/// <summary>
/// "menus": the time and bytes of the menu scenes' frames at 60 frames a second, headless: each of the title, the
/// menu (with its banner advert), the leaderboard (with 20 recorded races) and the lobby is built, its
/// curtain opens and its pieces pop in, then 600 steady frames are counted; and the cost of one scene change behind
/// the curtain, from the click to the next scene's first whole frame.
/// </summary>
public static class MenuMeasurement
{
    /// <summary>The name the measurement answers to.</summary>
    public const string Name = "menus";

    /// <summary>Runs the measurement and writes one line per scene.</summary>
    public static void Run(TextWriter output)
    {
        // Once unreported, so the code is compiled and every type is loaded before anything is counted.
        Scene(TextWriter.Null, GameScenes.Menu);
        foreach (string scene in new[] { GameScenes.Entry, GameScenes.Menu, GameScenes.Leaderboard, GameScenes.Lobby })
        {
            Scene(output, scene);
        }

        Change(output);
    }

    private static World Configured()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.AdsFillRate, 100);
        for (int i = 0; i < PlayerRecords.RecentCount; i++)
        {
            PlayerRecords.Record(prefs, NullLog.Instance, new RaceResult { level = "lvl0" + ((i % 6) + 1), place = (i % 4) + 1, time = 40_000 + (i * 731), won = i % 4 == 0 });
        }

        var world = new World(prefs: prefs, log: NullLog.Instance) { Resources = ResourceStore.ForExecutable() };
        new DashlineGame().Configure(world, new HostOptions { Headless = true });
        return world;
    }

    private static void Scene(TextWriter output, string scene)
    {
        const int frames = 600;
        using var world = Configured();
        world.LoadSceneNow(world.Scenes.IndexOf(scene));

        // The curtain opens, the pieces pop in, the adverts load and the banner slides up.
        HeadlessRun.Frames(world, 60 * 3);
        var (bytes, allocating, ms) = HeadlessRun.Measure(world, frames);
        output.WriteLine(
            $"menus: {scene,-12} {frames} steady frames: {ms * 1000 / frames:F0} us per frame, " +
            $"{(double)bytes / frames:F2} B allocated per frame, {allocating} frame(s) allocated");
    }

    private static void Change(TextWriter output)
    {
        using var world = Configured();
        world.LoadSceneNow(GameScenes.EntryIndex);
        HeadlessRun.Frames(world, 60 * 2);
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelLoader.instance!.LoadLevel(GameScenes.MenuIndex);
        int frames = 0;
        while (world.ActiveSceneName != GameScenes.Menu)
        {
            world.Frame(HeadlessRun.Dt);
            frames++;
        }

        // The new scene's first frame runs its start steps; the curtain opens on the second.
        world.Frame(HeadlessRun.Dt);
        double ms = watch.Elapsed.TotalMilliseconds;
        output.WriteLine($"menus: entry -> menu behind the curtain: {frames + 1} frames, {ms:F1} ms of work in all, {(GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0:F0} KiB allocated (the menu's build)");
    }
}
