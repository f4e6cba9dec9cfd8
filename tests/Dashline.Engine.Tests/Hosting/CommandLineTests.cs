using Dashline.Engine.Hosting;

namespace Dashline.Engine.Tests.Hosting;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--headless --fast", "--fast")]
    [InlineData("-x", "-x")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--seed --headless", "--seed")]
    [InlineData("--seed=", "--seed")]
    [InlineData("--quit-after", "--quit-after")]
    [InlineData("--quit-after soon", "--quit-after")]
    [InlineData("--quit-after -1", "--quit-after")]
    [InlineData("--quit-after NaN", "--quit-after")]
    [InlineData("--quit-after Infinity", "--quit-after")]
    [InlineData("--scene", "--scene")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir --report", "--data-dir")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--colour=red", "--colour")]
    public void BadOption_GivesNoOptions_AndAOneLineMessageNamingIt(string line, string named)
    {
        var options = CommandLine.Parse(line.Split(' '), out var error);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void GoodOptions_AreAllRead()
    {
        var o = CommandLine.Parse(
            new[]
            {
                "--headless", "--scene", "lvl01", "--seed", "-42", "--data-dir", "/tmp/dash line", "--quit-after", "2.5",
                "--report", "--verbose", "--autoplay", "--screenshot", "shot.png",
            },
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal("lvl01", o.Scene);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal("/tmp/dash line", o.DataDir);
        Assert.Equal(2.5, o.QuitAfter);
        Assert.True(o.Report);
        Assert.True(o.Verbose);
        Assert.True(o.Autoplay);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.False(o.Help);
        Assert.Empty(o.Command);
    }

    [Fact]
    public void OptionValues_MayFollowAnEqualsSign()
    {
        var o = CommandLine.Parse(new[] { "--seed=7", "--quit-after=1e1", "--scene=3", "--data-dir=a=b" }, out _);
        Assert.NotNull(o);
        Assert.Equal(7, o.Seed);
        Assert.Equal(10.0, o.QuitAfter);
        Assert.Equal("3", o.Scene);
        Assert.Equal("a=b", o.DataDir);
    }

    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.DataDir);
        Assert.False(o.SeedGiven);
        Assert.False(o.Report);
        Assert.Empty(o.Command);
    }

    [Fact]
    public void FirstPlainArgument_StartsTheCommand_WhichKeepsEverythingAfterIt()
    {
        var o = CommandLine.Parse(new[] { "--headless", "simulate", "1", "-3", "--seed", "5" }, out _);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(new[] { "simulate", "1", "-3", "--seed", "5" }, o.Command);
        Assert.False(o.SeedGiven);
    }

    [Fact]
    public void Help_IsRead_AndTheUsageListsEveryOption()
    {
        var o = CommandLine.Parse(new[] { "--help" }, out _);
        Assert.True(o!.Help);
        foreach (var name in new[] { "--headless", "--scene", "--seed", "--data-dir", "--quit-after", "--report", "--verbose", "--help" })
        {
            Assert.Contains(name, CommandLine.Usage);
        }
    }
}
