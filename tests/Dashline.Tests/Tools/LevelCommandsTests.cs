/*
 * Checks the command line that LevelCommands declares and the LevelSimulation races behind its
 * simulate command. The command tests run a fresh CommandLine with string writers and look at the
 * exit code and at both outputs. The simulation tests call Race and RaceAll directly and compare
 * results without WallSeconds, the one value expected to differ between equal races.
 */
using Dashline.Engine.Hosting;
using Dashline.Tools;

namespace Dashline.Tests.Tools;

/// <summary>The level tool commands and the race simulation behind simulate.</summary>
public sealed class LevelCommandsTests
{
    /// <summary>
    /// The cases cover missing values, numbers below one, an unknown option, a surplus argument, an
    /// option given twice and an unknown command.
    /// </summary>
    [Theory]
    [InlineData("bake-events")]
    [InlineData("simulate --seeds")]
    [InlineData("simulate 0")]
    [InlineData("simulate --runs 3")]
    [InlineData("simulate 3 4")]
    [InlineData("simulate --seeds 2 --seeds 3")]
    [InlineData("simulate --threads")]
    [InlineData("simulate --threads 0")]
    [InlineData("simulate --threads 2 --threads 3")]
    [InlineData("race lvl01")]
    [InlineData("simulate -1")]
    public void BadCommandLine_ExitsWithTwoAndSaysWhyOnTheErrorOutput(string line)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, Commands().Run(line.Split(' '), output, error));
        // Exactly one line of explanation is allowed, and the normal output must stay empty.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Usage_ListsBothCommands()
    {
        var usage = Commands().Usage;
        Assert.Contains("\n  bake-events LEVEL.json ", usage);
        Assert.Contains("\n  simulate [SEEDS] ", usage);
    }

    [Fact]
    public void Race_SameSeed_SameRace()
    {
        var a = LevelSimulation.Race("lvl01", ShippedLevels.Assets, 5);
        var b = LevelSimulation.Race("lvl01", ShippedLevels.Assets, 5);
        // Two races cut short could also compare equal, so the first must really have ended.
        Assert.True(a.Ended);
        Assert.Equal(3, a.AiRunners);
        Assert.Equal((a.RaceSeconds, a.AiFalls, a.GameSeconds, a.LastBehind), (b.RaceSeconds, b.AiFalls, b.GameSeconds, b.LastBehind));
    }

    [Fact]
    public void RacesOnManyThreads_GiveWhatTheyGiveOneAfterAnother_InLevelAndSeedOrder()
    {
        string[] levels = { "lvl01", "lvl02", "lvl03" };

        var alone = LevelSimulation.RaceAll(levels, 3, ShippedLevels.Assets, threads: 1);
        // Three levels with three seeds make nine races, so nine threads can run them all at once.
        var together = LevelSimulation.RaceAll(levels, 3, ShippedLevels.Assets, threads: 9);

        // The sequences are compared in order, so results must be returned by level and seed and
        // not by which race finished first.
        Assert.Equal(alone.Select(WithoutTiming), together.Select(WithoutTiming));

        // Seeds differ, and so do their races.
        Assert.True(alone.Take(3).Select(r => r.RaceSeconds).Distinct().Count() > 1);
        // Seeds count from 1 and each level takes three places: lvl01 fills 0 to 2 and lvl02 fills
        // 3 to 5, so index 4 is lvl02 with seed 2.
        Assert.Equal(LevelSimulation.Race("lvl02", ShippedLevels.Assets, 2) with { WallSeconds = 0 }, together[4] with { WallSeconds = 0 });
    }

    [Fact]
    public void Simulate_PrintsALineForEveryRaceLevel_AndTheVerdict()
    {
        var output = new StringWriter();

        var error = new StringWriter();
        // With one seed a level scores either 0 or 100 %, so the 95 % verdict is met only if every
        // race ends.
        Assert.Equal(0, Commands().Run(new[] { "simulate", "1", "--threads", "4" }, output, error));
        Assert.Empty(error.ToString());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("1 seeds per level, autoplay, headless frames of 1/60 s", lines[0], StringComparison.Ordinal);
        for (int n = 1; n <= 6; n++)
        {
            Assert.Contains(lines, l => l.StartsWith($"lvl0{n}        1  100 %", StringComparison.Ordinal));
        }

        Assert.Contains("every level ends in at least 95 % of races: met", lines);
    }

    private static LevelSimulation.RaceResult WithoutTiming(LevelSimulation.RaceResult r) => r with { WallSeconds = 0 };

    private static CommandLine Commands()
    {
        var commandLine = new CommandLine("Dashline");
        // Without this call the command line would know neither bake-events nor simulate.
        LevelCommands.Declare(commandLine);
        return commandLine;
    }
}
