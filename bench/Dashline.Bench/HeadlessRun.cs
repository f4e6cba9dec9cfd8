using System.Diagnostics;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;
using Dashline.Game.Levels;

namespace Dashline.Bench;

/// <summary>
/// What the headless measurements share: the race world as the game builds it (seed 5, the levels registered, the
/// autoplay bot installed), a run of frames at 60 frames a second, and those frames timed with their allocations
/// counted frame by frame.
/// </summary>
public static class HeadlessRun
{
    /// <summary>One game frame at 60 frames a second.</summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// A world with the race levels registered and the autoplay bot installed, seed 5, nothing logged, no level loaded
    /// yet (see <see cref="LoadLevel"/>).
    /// </summary>
    public static World RaceWorld(ResourceStore? assets = null, IPreferenceStore? prefs = null, GameTime? time = null, bool headless = false)
    {
        var world = new World(time ?? new GameTime(), new GameRandom(5), prefs ?? new MemoryPreferenceStore(), NullLog.Instance)
        {
            Headless = headless,
            Resources = assets ?? ResourceStore.ForExecutable(),
        };
        LevelScenes.Register(world);
        RaceSceneHooks.Install(world, autoplay: true);
        return world;
    }

    /// <summary>Loads the scene named <paramref name="scene"/> at once.</summary>
    public static void LoadLevel(World world, string scene) => world.LoadSceneNow(world.Scenes.IndexOf(scene));

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s, untimed.</summary>
    public static void Frames(World world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.Frame(Dt);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s: the bytes they allocated, how many did, and the milliseconds.</summary>
    public static (long Bytes, int Allocating, double Ms) Measure(World world, int frames)
    {
        int allocating = 0;
        long total = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frame(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            allocating += bytes > 0 ? 1 : 0;
        }

        return (total, allocating, watch.Elapsed.TotalMilliseconds);
    }
}
