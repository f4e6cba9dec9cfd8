/*
 * Tests the bonusEarned preference through its whole life: a race win that levels the player up
 * sets it, Continue reads it to choose the next scene, and starting a bonus level clears it. The
 * scene tests use a small world made by Build, while the race test plays a real finish through
 * RaceFixture. Scene changes made by Continue pass through the LevelLoader transition, so frames
 * must run before the result is checked.
 */
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

/// <summary>The way into the bonus level: a level-up earns one visit, the next Continue makes it.</summary>
public sealed class BonusInviteTests
{
    // Scenes 0 and 1 stand in for the entry and the menu; 2 to 4 are races, 5 the bonus level.
    private static World Build(MemoryPreferenceStore prefs)
    {
        var world = new World(random: new GameRandom(3), prefs: prefs);
        foreach (string name in new[] { "entry", "menu", "lvl01", "lvl02", "lvl03", "bonus01" })
        {
            // Build indexes follow the order of adding, so the range 2 to 4 covers lvl01 to lvl03
            // and leaves bonus01, at 5, out of the random draw.
            world.Scenes.Add(name, w => SceneTransition.Create(w).raceScenes = new LevelLoader.Range(2, 4));
        }

        return world;
    }

    [Theory]
    [InlineData(true, "lvl02", "bonus01")]
    [InlineData(false, "lvl02", "lvl")]
    [InlineData(true, "bonus01", "lvl")]
    public void Continue_LeadsIntoTheBonusLevelOnlyWhenAVisitIsEarned(bool earned, string from, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("bonusEarned", earned ? 1 : 0);
        using var world = Build(prefs);
        world.LoadSceneNow(world.Scenes.IndexOf(from));

        BonusInvite.Continue(world, LevelLoader.instance!);
        // 40 frames at 1/60 s are about 0.67 s, enough for the half-second transition to end and
        // the scene to be replaced.
        for (int i = 0; i < 40; i++)
        {
            world.Frame(1f / 60f);
        }

        // Only a prefix is compared because the race is drawn at random: "lvl" accepts any of the
        // three. The third row shows that a bonus level leads back to a race even with a visit
        // earned.
        Assert.StartsWith(expected, world.ActiveSceneName, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 0, false)]
    [InlineData(4, 1, false)]
    public void WinningARace_EarnsAVisitExactlyWhenItLevelsUp(int? level, int? completed, bool earns)
    {
        // A level takes level / 2 + 1 wins in whole numbers. Level 2 with 1 win stored reaches 2
        // and levels up; level 4 with 1 reaches 2 of 3 and does not.
        using var f = new RaceFixture();
        if (level is int l)
        {
            f.Prefs.SetInt("playerLevel", l);
        }

        if (completed is int c)
        {
            f.Prefs.SetInt("levelsCompleted", c);
        }

        for (int i = 0; i < 3; i++)
        {
            f.Path("Lane " + i, 2f * i);
        }

        var gm = f.Manager();
        f.RunUntilGameplay();
        gm.PlayerArrived(gm.players[0]);
        // The first arrival has already left the list, so index 1 is now the runner spawned third.
        // With three runners this second arrival ends the race.
        gm.PlayerArrived(gm.players[1]);

        Assert.True(gm.playerWon);
        Assert.Equal(earns, f.Prefs.GetInt("bonusEarned", 0) == 1);
    }

    [Fact]
    public void StartingTheBonusLevel_UsesTheVisitUp()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("bonusEarned", 1);
        using var world = Build(prefs);
        world.LoadSceneNow(2);
        // Loading a race scene must leave the visit untouched; only the bonus level below may
        // spend it.
        Assert.True(BonusInvite.Earned(world));
        world.Scenes.Add("bonus02", w => w.CreateObject("Game Manager").AddComponent<GameManager>().levelType = GameManager.LevelType.Bonus);
        world.LoadSceneNow(world.Scenes.IndexOf("bonus02"));
        world.Frame(1f / 60f);

        Assert.False(BonusInvite.Earned(world));
        // The default of 1 makes a missing key fail, so this proves that a 0 was really stored.
        Assert.Equal(0, prefs.GetInt("bonusEarned", 1));
    }
}
