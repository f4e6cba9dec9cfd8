/*
 * Tests the prompt at the end of a race: it stays hidden while the race runs, slides in a set
 * delay after game over, and from then on lets Enter load the level again. Escape asks the program
 * to quit even mid-race, and where the game-over panel is present the panel handles Enter instead.
 * Tests create the prompt directly or add the full scene hooks, step the level with GameFixtures
 * and send keys through Tap.
 */
using Dashline.Engine.Input;
using Dashline.Engine.Scenes;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

public class RaceEndPromptTests
{
    private const float Dt = 1f / 60f;

    // One frame with the key held down, then one with it up, as the window backend reports them.
    private static void Tap(World world, Key key)
    {
        world.Input.BeginFrame();
        world.Input.SetKey(key, true);
        world.Frame(Dt);
        world.Input.BeginFrame();
        world.Input.SetKey(key, false);
        world.Frame(Dt);
    }

    [Fact]
    public void Line_StaysHiddenDuringTheRace_AndSlidesInAfterTheGameIsOver()
    {
        using var t = new LevelTestWorld("lvl01.json");
        var prompt = RaceEndPrompt.Create(t.World);
        GameFixtures.Run(t.World, 5f, Dt);
        Assert.Equal(0f, prompt.rect!.Alpha);

        GameManager.instance!.StartGameOver();
        // Stops 0.1 s short of the delay. The next 0.3 s end about 0.2 s into the slide, where
        // alpha must be between its ends.
        GameFixtures.Run(t.World, RaceEndPrompt.Delay - 0.1f, Dt);
        Assert.False(prompt.Showing);
        Assert.Equal(0f, prompt.rect.Alpha);
        GameFixtures.Run(t.World, 0.3f, Dt);
        float sliding = prompt.rect.Alpha;
        GameFixtures.Run(t.World, 1f, Dt);

        Assert.True(prompt.Showing);
        Assert.InRange(sliding, 0.05f, 0.95f);
        Assert.Equal(1f, prompt.rect.Alpha, 3);
    }

    [Fact]
    public void Enter_ReloadsTheLevelOnlyOnceTheLineIsShown()
    {
        using var t = new LevelTestWorld("lvl01.json");
        RaceEndPrompt.Create(t.World);
        GameFixtures.RunUntilGameplay(t.World, Dt, 5f);
        // Kept for comparison: a reload destroys this manager and puts a new one in the static
        // instance.
        var first = GameManager.instance!;

        Tap(t.World, Key.Enter);
        Assert.Same(first, GameManager.instance);

        first.StartGameOver();
        GameFixtures.Run(t.World, RaceEndPrompt.Delay + 0.1f, Dt);
        Tap(t.World, Key.Enter);
        // One more frame for the reload to take effect.
        t.World.Frame(Dt);

        Assert.True(first.IsDestroyed);
        Assert.NotNull(GameManager.instance);
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal("lvl01", t.World.ActiveSceneName);
        Assert.Equal(GameManager.GameState.Pause, GameManager.instance!.gameState);
    }

    [Fact]
    public void Escape_InABuildWithoutAMenu_AsksTheProgramToQuit_EvenMidRace()
    {
        using var t = new LevelTestWorld("lvl01.json");
        RaceEndPrompt.Create(t.World);
        GameFixtures.RunUntilGameplay(t.World, Dt, 5f);

        Tap(t.World, Key.Escape);

        // The request is only a flag on the world, so the test can read it and go on.
        Assert.True(t.World.QuitRequested);
    }

    [Fact]
    public void Enter_InALevelWithTheGameOverPanel_WaitsForThePanelSoTheRewardIsPaidFirst()
    {
        using var t = new LevelTestWorld("lvl01.json");
        RaceSceneHooks.AddTo(t.World, autoplay: false);
        GameFixtures.RunUntilGameplay(t.World, Dt, 5f);
        var gm = GameManager.instance!;
        var field = gm.players.ToArray();
        // The player's runner, field[0], comes in second.
        gm.PlayerArrived(field[1]);
        gm.PlayerArrived(field[0]);
        gm.PlayerArrived(field[2]);

        GameFixtures.Run(t.World, RaceEndPrompt.Delay + 0.2f, Dt);
        Tap(t.World, Key.Enter);
        t.World.Frame(Dt);
        // The prompt's delay has passed, yet Enter must neither reload the level nor skip the
        // payout, which is not stored yet.
        Assert.Same(gm, GameManager.instance);
        Assert.False(t.Prefs.HasKey("gold"));

        GameFixtures.Run(t.World, 0.5f, Dt);

        // The panel carries the keys; the prompt's own line stays hidden. Enter is the panel's Continue: the next
        // race comes behind the transition.
        Assert.Equal(0f, t.World.FindObjectOfType<RaceEndPrompt>()!.rect!.Alpha);
        Tap(t.World, Key.Enter);
        GameFixtures.Run(t.World, LevelLoader.TransitionSeconds + 0.05f, Dt);

        Assert.True(gm.IsDestroyed);
        // The store held no gold before, so 175 is the whole reward for this race.
        Assert.Equal(175, t.Prefs.GetInt("gold"));
    }
}
