/*
 * Exercises the parsing, help text and command dispatch of CommandLine. Nearly every test starts
 * from GameCommandLine, which declares a small game's options and one command on top of the host's
 * own, then feeds Parse, Usage or Run. Parse gives either options and a null error, or null
 * options and a one-line error, and AssertRefused checks that second outcome for the refusal
 * theories. Run is checked through its exit code and the two writers handed to it.
 */
using Dashline.Engine.Hosting;

namespace Dashline.Engine.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds a whole command line and the option the message must name. Some rows fail on
    /// the value alone, others on a combination: --fps is refused without --headless, and
    /// --screenshot is refused with it. An option that needs a value does not take a following
    /// option as that value, so "--seed --headless" blames --seed.
    /// </summary>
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
    [InlineData("--data-dir= --report", "--data-dir")]
    [InlineData("--scene=", "--scene")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--colour=red", "--colour")]
    [InlineData("--headless --fps", "--fps")]
    [InlineData("--headless --fps 0", "--fps")]
    [InlineData("--headless --fps 9", "--fps")]
    [InlineData("--headless --fps 1001", "--fps")]
    [InlineData("--headless --fps 59.9", "--fps")]
    [InlineData("--headless --fps -60", "--fps")]
    [InlineData("--headless --fps fast", "--fps")]
    [InlineData("--fps 144", "--fps")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--demo=yes", "--demo")]
    [InlineData("--server", "--server")]
    [InlineData("--server --headless", "--server")]
    public void BadOption_GivesNoOptions_AndAOneLineMessageNamingIt(string line, string named)
    {
        // Splitting on single spaces is enough here because no row needs a space inside an
        // argument. Rows that do need an empty argument are built as arrays in the next test.
        AssertRefused(line.Split(' '), named);
    }

    // An empty argument is a missing value, whether written "--data-dir=" or "--data-dir ''" in a shell.
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--scene")]
    [InlineData("--screenshot")]
    [InlineData("--seed")]
    [InlineData("--quit-after")]
    [InlineData("--server")]
    public void EmptyValue_IsRefusedLikeAMissingOne(string option)
    {
        string message = AssertRefused(new[] { option, string.Empty }, option);
        // Both spellings must give the very same message, not just two messages that name the
        // option.
        Assert.Equal(message, AssertRefused(new[] { option + "=" }, option));
        Assert.Contains("needs a value", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows lie one step outside the int range on either side. The third does not fit
    /// a long either, so it must not fall back to the message for text that is no number.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    public void SeedOutOfRange_SaysTheAllowedRange(string seed)
    {
        string message = AssertRefused(new[] { "--seed", seed }, "--seed");
        Assert.Contains("from -2147483648 to 2147483647", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks what all refusals have in common and returns the message, so that callers can go on
    /// to test its wording. The newline check keeps the error to one line, which lets a caller
    /// print it as it is.
    /// </summary>
    private static string AssertRefused(string[] args, string named)
    {
        var options = GameCommandLine().Parse(args, out var error);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
        return error;
    }

    [Fact]
    public void GoodOptions_AreAllRead()
    {
        // Two values here are easy to misread: "-42" starts with a dash and is still taken as the
        // seed's value, and the folder name holds a space but is one argument. The game's --server
        // uses the equals form, while the other values follow as separate arguments.
        var o = GameCommandLine().Parse(
            new[]
            {
                "--headless", "--scene", "lvl01", "--seed", "-42", "--data-dir", "/tmp/dash line", "--quit-after", "2.5",
                "--report", "--verbose", "--demo", "--fps", "144", "--server=localhost:3000",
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
        Assert.Equal(144, o.Fps);
        // A game flag without a value still gets an entry in GameOptions, which is how Has can
        // find it.
        Assert.True(o.Has("--demo"));
        Assert.Equal("localhost:3000", o.GameOptions["--server"]);
        Assert.Equal(string.Empty, o.GameOptions["--demo"]);
        Assert.Null(o.Screenshot);
        Assert.False(o.Help);
        Assert.Empty(o.Command);
    }

    /// <summary>
    /// 10 and 1000 are the inclusive limits; the refusal rows above cover 9 and 1001.
    /// </summary>
    [Theory]
    [InlineData("10", 10)]
    [InlineData("1000", 1000)]
    [InlineData("240", 240)]
    public void Fps_FromTenToAThousand_IsRead(string value, int expected)
    {
        // --headless has to be there, since --fps on its own is refused.
        var o = GameCommandLine().Parse(new[] { "--headless", "--fps", value }, out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.Fps);
    }

    [Fact]
    public void Screenshot_IsReadForAWindowedRun()
    {
        var o = GameCommandLine().Parse(new[] { "--screenshot", "shot.png", "--quit-after", "3" }, out var error);
        Assert.Null(error);
        Assert.Equal("shot.png", o!.Screenshot);
    }

    [Fact]
    public void OptionValues_MayFollowAnEqualsSign()
    {
        // Only the first equals sign separates name and value, so "--data-dir=a=b" gives "a=b".
        // The number for --quit-after may have an exponent, and a scene index stays text at this
        // stage.
        var o = GameCommandLine().Parse(new[] { "--seed=7", "--quit-after=1e1", "--scene=3", "--data-dir=a=b" }, out _);
        Assert.NotNull(o);
        Assert.Equal(7, o.Seed);
        Assert.Equal(10.0, o.QuitAfter);
        Assert.Equal("3", o.Scene);
        Assert.Equal("a=b", o.DataDir);
    }

    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var o = GameCommandLine().Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.False(o.Headless);
        Assert.Equal(60, o.Fps);
        Assert.Null(o.Scene);
        // Null means no limit was given, which differs from 0: a host told to quit after 0 seconds
        // ends before its first frame.
        Assert.Null(o.QuitAfter);
        Assert.Null(o.DataDir);
        Assert.False(o.SeedGiven);
        Assert.False(o.Report);
        Assert.Empty(o.GameOptions);
        Assert.Empty(o.Command);
    }

    [Fact]
    public void GameOptions_AreUnknownWhereTheGameDidNotDeclareThem()
    {
        // This parser has no game options added, so the name that GameCommandLine accepts is
        // unknown to it.
        var o = new CommandLine("Test").Parse(new[] { "--demo" }, out var error);
        Assert.Null(o);
        Assert.Equal("unknown option '--demo'.", error);
    }

    [Fact]
    public void FirstPlainArgument_StartsTheCommand_WhichKeepsEverythingAfterIt()
    {
        var o = GameCommandLine().Parse(new[] { "--headless", "convert", "1", "-3", "--seed", "5" }, out _);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        // Once "convert" is met, option reading stops. "-3" is not refused as an unknown option,
        // and "--seed 5" stays among the command's words, which is why SeedGiven is false below.
        Assert.Equal(new[] { "convert", "1", "-3", "--seed", "5" }, o.Command);
        Assert.False(o.SeedGiven);
    }

    [Fact]
    public void Usage_ListsTheHostsOptions_ThenTheGamesOptionsAndCommandsWithTheirHelp()
    {
        var usage = GameCommandLine().Usage;
        var lines = usage.Split('\n');

        Assert.Equal("usage: Racer [options] [command args...]", lines[0]);
        foreach (var name in new[] { "--headless", "--fps N", "--scene NAME|INDEX", "--seed N", "--data-dir DIR", "--quit-after SECONDS", "--report", "--screenshot FILE", "--verbose", "--help" })
        {
            // The space after the name makes the match cover the whole option with its value name,
            // not just a prefix of a longer one.
            Assert.Contains(lines, l => l.StartsWith("  " + name + " ", StringComparison.Ordinal));
        }

        Assert.Contains("e.g. track1, garage, or a build index", usage);
        Assert.Contains(lines, l => l.StartsWith("  --demo ", StringComparison.Ordinal) && l.EndsWith("play a demo", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("  --server ADDRESS ", StringComparison.Ordinal) && l.EndsWith("join a server", StringComparison.Ordinal));
        int commands = Array.IndexOf(lines, "commands:");
        // IndexOf gives -1 when the heading is missing and 0 is the usage line, so only a positive
        // index proves the section is there.
        Assert.True(commands > 0);
        Assert.StartsWith("  convert FILE ", lines[commands + 1], StringComparison.Ordinal);
        Assert.EndsWith("convert a file", lines[commands + 1], StringComparison.Ordinal);

        // Every help text starts in the same column.
        var columns = lines.Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(HelpColumn).Distinct();
        // Option and command lines are the ones indented by two spaces. One distinct column among
        // them means that a long entry such as "--scene NAME|INDEX" widens the padding of all the
        // others.
        Assert.Single(columns);
    }

    [Fact]
    public void Usage_WithoutCommands_OffersNone()
    {
        var usage = new CommandLine("Test").Usage;
        Assert.StartsWith("usage: Test [options]\n", usage, StringComparison.Ordinal);
        Assert.Contains("start in this scene (a name or a build index)", usage);
        Assert.DoesNotContain("commands:", usage);
    }

    [Fact]
    public void Help_IsRead()
    {
        var o = GameCommandLine().Parse(new[] { "--help" }, out _);
        Assert.True(o!.Help);
    }

    [Fact]
    public void Run_GivesTheDeclaredCommandItsWords_AndReturnsItsCode()
    {
        var commandLine = GameCommandLine();
        IReadOnlyList<string>? seen = null;
        commandLine.AddCommand("count", "[N]", "count to N", (words, output, error) =>
        {
            // The words are kept for the check below, which shows that the handler receives the
            // command's own name first, followed by its arguments.
            seen = words;
            output.Write("counted");
            error.Write("warned");
            return 3;
        });
        var output = new StringWriter();
        var error = new StringWriter();

        // 3 is a code the handler picks itself, so getting it back shows that Run passes the
        // result through unchanged.
        Assert.Equal(3, commandLine.Run(new[] { "count", "7" }, output, error));
        Assert.Equal(new[] { "count", "7" }, seen);
        Assert.Equal("counted", output.ToString());
        Assert.Equal("warned", error.ToString());
    }

    [Fact]
    public void Run_OfAnUnknownCommand_NamesTheKnownOnes_AndGivesTwo()
    {
        var commandLine = GameCommandLine();
        commandLine.AddCommand("count", string.Empty, "count", (_, _, _) => 0);
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(2, commandLine.Run(new[] { "race", "lvl01" }, output, error));
        // Both the command from GameCommandLine and the one added here are listed, and the message
        // goes to the error writer only.
        Assert.Equal("unknown command 'race'; the commands are convert and count", error.ToString().Trim());
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// The first two names belong to the host and the third to the game. "demo" lacks the leading
    /// dashes, and "--a=b" holds the sign that separates a name from its value.
    /// </summary>
    [Theory]
    [InlineData("--seed")]
    [InlineData("--help")]
    [InlineData("--demo")]
    [InlineData("demo")]
    [InlineData("--a=b")]
    public void AddOption_RefusesTakenOrMalformedNames(string name)
    {
        Assert.Throws<ArgumentException>(() => GameCommandLine().AddOption(name, null, "help"));
    }

    // Where a usage line's help starts: past the option (which holds no double space) and the spaces after it.
    private static int HelpColumn(string line)
    {
        // The search starts at 2 to skip the line's own indent. In "  --demo   play" it finds the
        // gap at 8, and the loop walks on to 11, where the help begins.
        int i = line.IndexOf("  ", 2, StringComparison.Ordinal);
        while (line[i] == ' ')
        {
            i++;
        }

        return i;
    }

    // A game with a flag, an option with a value, scene examples and one command.
    private static CommandLine GameCommandLine()
    {
        var commandLine = new CommandLine("Racer") { SceneExamples = "track1, garage" };
        commandLine.AddOption("--demo", null, "play a demo");
        commandLine.AddOption("--server", "ADDRESS", "join a server");
        commandLine.AddCommand("convert", "FILE", "convert a file", (_, _, _) => 0);
        return commandLine;
    }
}
