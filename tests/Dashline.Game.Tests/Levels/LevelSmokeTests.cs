using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

/// <summary>A shipped level runs headless as a race.</summary>
public sealed class LevelSmokeTests
{
    [Fact]
    public void Lvl01_HeldForAMinute_PlayerRunsAndRunnersFinish()
    {
        using var t = new LevelTestWorld("lvl01.json", seed: 3);
        t.World.CreateObject("Stand-in Hold", o => o.AddComponent<HoldAlways>());
        float lastDistance = 0f;
        bool grew = false;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            t.World.Frame(1f / 60f);
            var player = t.World.FindObjectOfType<PlayerInput>()?.characterController;
            if (player is not null && frame % 300 == 299)
            {
                grew |= player.distanceTravelled > lastDistance + 1f;
                lastDistance = player.distanceTravelled;
            }
        }

        Assert.True(grew);
        Assert.True(lastDistance > 50f, $"the player ran {lastDistance:F1}");
        Assert.NotEmpty(GameManager.instance!.finishedPlayers);
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void Bonus01_WithoutACrowdYet_RunsAndShowsItsTrack()
    {
        using var t = new LevelTestWorld("bonus01.json");
        for (int frame = 0; frame < 10 * 60; frame++)
        {
            t.World.Frame(1f / 60f);
        }

        Assert.Equal(GameManager.LevelType.Bonus, GameManager.instance!.levelType);
        Assert.NotNull(t.World.FindObject("Track"));
        Assert.Null(t.World.FindObjectOfType<CharacterController>());
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void BrokenLevelFile_ShowsANoticeAndTheLoopGoesOn()
    {
        string file = Path.Combine(Path.GetTempPath(), "dashline-broken-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{ \"format\": 1, \"name\": \"x\" ");
        try
        {
            var log = new MemoryLog();
            using var world = new World(log: log);
            world.Scenes.Add("lvl99", w => LevelScenes.BuildFromFile(w, file));
            world.LoadSceneNow(0);
            world.Frame(1f / 60f);
            Assert.NotNull(world.FindObject("Level Error"));
            Assert.Contains(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(Path.GetFileName(file), StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Presses the hold area every frame, as a player who never lets go.</summary>
    private sealed class HoldAlways : Component
    {
        protected override void Update() => World.FindObjectOfType<PlayerInputUI>()?.Move(true);
    }
}
