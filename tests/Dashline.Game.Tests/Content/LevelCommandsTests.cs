/*
 * Checks that bad command lines make LevelCommands.Run return 2 with some output, and that a
 * simulated race depends on nothing but its inputs.
 */
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Content;

/// <summary>The level tool commands and the race simulation behind simulate.</summary>
public sealed class LevelCommandsTests
{
    [Theory]
    [InlineData("bake-events")]
    [InlineData("simulate --seeds")]
    [InlineData("simulate 0")]
    [InlineData("simulate --runs 3")]
    [InlineData("race lvl01")]
    public void BadCommandLine_ExitsWithTwoAndSaysWhy(string line)
    {
        var output = new StringWriter();
        Assert.Equal(2, LevelCommands.Run(line.Split(' '), output));
        Assert.NotEmpty(output.ToString());
    }

    [Fact]
    public void Race_SameSeed_SameRace()
    {
        var a = LevelSimulation.Race("lvl01", LevelTestWorld.Folder, 5);
        var b = LevelSimulation.Race("lvl01", LevelTestWorld.Folder, 5);
        Assert.True(a.Ended);
        Assert.Equal(3, a.AiRunners);
        // The values are compared exactly, with no tolerance, so randomness that did not come from
        // the seed would show up here as a difference.
        Assert.Equal((a.RaceSeconds, a.AiFalls, a.GameSeconds, a.LastBehind), (b.RaceSeconds, b.AiFalls, b.GameSeconds, b.LastBehind));
    }
}
