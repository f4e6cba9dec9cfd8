/*
 * Tests how LevelLoader moves between scenes. Build makes a world of plain scenes, each with its
 * own transition screen and loader, and loads scene 0; a test then requests a load and steps
 * frames by hand until the half-second transition has passed. Covered are the random draw of a
 * race, the timing at several frame rates, requests made during a transition, and an index outside
 * the build. The static instance belongs to the current scene, so it must be read again after each
 * load.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

public class LevelLoaderTests
{
    // A build of plain scenes, each with its transition screen and loader; the race range is set on every loader.
    private static World Build(int scenes, LevelLoader.Range races, int seed = 1, MemoryLog? log = null)
    {
        var world = new World(random: new GameRandom(seed), log: log);
        for (int i = 0; i < scenes; i++)
        {
            world.Scenes.Add("scene" + i, w => SceneTransition.Create(w).raceScenes = new LevelLoader.Range(races.first, races.last));
        }

        // Loaded here so that a loader instance exists as soon as the caller gets the world.
        world.LoadSceneNow(0);
        return world;
    }

    private static void RunFor(World world, double seconds, float dt)
    {
        // Rounded, not cut off: 1f / 60f is slightly more than 1/60, so 1.0 / dt comes to just
        // under 60 and a plain cast would run 59 frames.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            world.Frame(dt);
        }
    }

    [Theory]
    [InlineData(4, 9)]
    [InlineData(6, 6)]
    public void LoadGame_DrawsEveryRaceSceneOfTheRange_BothEndsIncluded_NeverOneOutside(int first, int last)
    {
        // The fixed seed makes the draws repeat from run to run, so the spread checked below can't
        // fail by chance now and then.
        using var world = Build(11, new LevelLoader.Range(first, last), seed: 7);
        var counts = new int[11];
        const int draws = 600;
        for (int i = 0; i < draws; i++)
        {
            LevelLoader.instance!.LoadGame();
            // The extra 0.05 s lets the load finish before the active scene is counted.
            RunFor(world, LevelLoader.TransitionSeconds + 0.05, 1f / 60f);
            counts[world.ActiveSceneIndex]++;
        }

        // Both ends count: 4 to 9 is 6 scenes, and 6 to 6 is 1. That single scene must come up on
        // all 600 draws, even when it is already the active one.
        int size = last - first + 1;
        for (int index = 0; index < counts.Length; index++)
        {
            if (index < first || index > last)
            {
                Assert.Equal(0, counts[index]);
            }
            else
            {
                // Each of six scenes is expected 100 times in 600 draws; 60 to 140 is far outside chance.
                Assert.InRange(counts[index], (draws / size) * 6 / 10, (draws / size) * 14 / 10);
            }
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void LoadLevel_FiresLoadAtOnce_AndReplacesTheSceneHalfASecondLater(int fps)
    {
        using var world = Build(4, new LevelLoader.Range(1, 3));
        float dt = 1f / fps;
        // One second lets the opening transition finish, so that any covering seen later comes
        // from the request.
        RunFor(world, 1.0, dt);
        var screen = world.FindObject(SceneTransition.ObjectName)!.GetComponent<SceneTransition>()!;
        Assert.False(screen.Covering);

        double asked = world.Time.Time;
        LevelLoader.instance!.LoadLevel(2);
        world.Frame(dt);
        Assert.Equal(SceneTransition.ClosingState, screen.anim!.CurrentStateName);
        Assert.True(screen.Covering);

        while (world.ActiveSceneIndex == 0)
        {
            world.Frame(dt);
        }

        // The load happens at the end of the first frame whose time reaches 0.5 s after the request.
        Assert.Equal(2, world.ActiveSceneIndex);
        // The load may be up to one frame late but not early. At 30 fps the window is about 0.5 to
        // 0.533 s, with 1e-4 for float error.
        Assert.InRange(world.Time.Time - asked, LevelLoader.TransitionSeconds - 1e-4, LevelLoader.TransitionSeconds + dt + 1e-4);
    }

    [Fact]
    public void PressingTwiceDuringATransition_StartsOneLoad()
    {
        var log = new MemoryLog();
        using var world = Build(4, new LevelLoader.Range(1, 3), log: log);
        int loads = 0;
        // Subscribed after Build, so the load of scene 0 isn't counted.
        world.SceneLoaded += _ => loads++;
        RunFor(world, 1.0, 1f / 60f);

        var loader = LevelLoader.instance!;
        loader.LoadLevel(2);
        // 0.2 s is well inside the half-second transition, so both requests below arrive while the
        // first is pending and must be dropped, not queued.
        RunFor(world, 0.2, 1f / 60f);
        loader.LoadLevel(3);
        loader.LoadGame();
        RunFor(world, 1.0, 1f / 60f);

        Assert.Equal(1, loads);
        Assert.Equal(2, world.ActiveSceneIndex);
        Assert.True(log.Contains("already on its way"));
    }

    [Fact]
    public void ASceneOutsideTheBuild_IsLoggedAndTheCurtainOpensAgain()
    {
        var log = new MemoryLog();
        using var world = Build(2, new LevelLoader.Range(1, 1), log: log);
        RunFor(world, 1.0, 1f / 60f);
        LevelLoader.instance!.LoadLevel(7);
        // Two seconds cover the closing, the failed load and the reopening of the curtain.
        RunFor(world, 2.0, 1f / 60f);

        Assert.Equal(0, world.ActiveSceneIndex);
        Assert.True(log.Contains("No scene at build index 7"));
        Assert.False(world.FindObject(SceneTransition.ObjectName)!.GetComponent<SceneTransition>()!.Covering);

        // The loader takes requests again.
        LevelLoader.instance!.LoadLevel(1);
        RunFor(world, 1.0, 1f / 60f);
        Assert.Equal(1, world.ActiveSceneIndex);
    }
}
