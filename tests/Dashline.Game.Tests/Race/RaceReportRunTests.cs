/*
 * Plays whole headless races through the engine host with the autoplay option switched on, then
 * checks the JSON the host writes to its output. Run holds the fixed scene and seed and returns
 * the trimmed text; the tests vary only the frame rate and the quitting time. Each call builds its
 * own host, game and in-memory preference store, so coins and level progress cannot leak from one
 * run into the next.
 */
using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

namespace Dashline.Game.Tests.Race;

/// <summary>Whole seeded races played by the autoplay bot through the host, as `--headless --report` runs them.</summary>
public sealed class RaceReportRunTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void SeededAutoplayRace_EndsAndReportsTheSameTwice_WithCoinsAndProgressThatAddUp(int fps)
    {
        // The two runs share nothing but their options, so a value that depends on the wall clock
        // or on unseeded randomness would make the texts differ. Reports of different frame rates
        // are not compared with each other.
        string first = Run(fps);
        string second = Run(fps);

        Assert.Equal(first, second);
        var report = JsonDocument.Parse(first).RootElement;
        int place = report.GetProperty("playerPlace").GetInt32();
        bool won = report.GetProperty("playerWon").GetBoolean();
        int before = report.GetProperty("coinsBefore").GetInt32();
        Assert.Equal(150, before);
        Assert.Equal(before + GameManager.RewardFor(place), report.GetProperty("coinsAfter").GetInt32());
        // A win moves the level from 1 to 2 and any other place leaves it at 1, while the count of
        // completed levels stays 0 in both cases.
        Assert.Equal(won ? 2 : 1, report.GetProperty("level").GetInt32());
        Assert.Equal(0, report.GetProperty("levelsCompleted").GetInt32());
        var skins = SkinRecords.Read(TempAssets.Shipped, new MemoryLog()).Select(s => s.name).ToHashSet();
        foreach (var runner in report.GetProperty("runners").EnumerateArray())
        {
            Assert.Contains(runner.GetProperty("skin").GetString()!, skins);
        }
    }

    [Fact]
    public void RaceStillOn_ReportsNoPlaceYet()
    {
        // Ten seconds is past the 3 s countdown but too short for the player to finish, so the
        // place is null and the coins are still the starting 150.
        var report = JsonDocument.Parse(Run(60, quitAfter: 10)).RootElement;

        Assert.Equal(JsonValueKind.Null, report.GetProperty("playerPlace").ValueKind);
        Assert.False(report.GetProperty("playerWon").GetBoolean());
        Assert.Equal(150, report.GetProperty("coinsAfter").GetInt32());
    }

    private static string Run(int fps, double quitAfter = 62)
    {
        var options = new HostOptions
        {
            Headless = true,
            Fps = fps,
            Scene = "lvl02",
            Seed = 5,
            QuitAfter = quitAfter,
            Report = true,
            GameOptions = new Dictionary<string, string> { [DashlineGame.AutoplayOption] = string.Empty },
        };
        var host = new EngineHost(options, new DashlineGame(), new HeadlessBackend(), NullLog.Instance, new MemoryPreferenceStore());
        // The shipped resources have to be in place before Run, which plays the scene from start
        // to end in one call.
        host.World.Resources = TempAssets.Shipped;
        using var output = new StringWriter();
        Assert.Equal(0, host.Run(output));
        return output.ToString().Trim();
    }
}
