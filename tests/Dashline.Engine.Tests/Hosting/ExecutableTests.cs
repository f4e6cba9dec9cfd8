/*
 * Starts the real game program as a child process through GameExecutable.Run and judges it by exit
 * code, stdout and stderr alone. Successful runs print a JSON report on stdout, which the tests
 * parse. Bad options and commands must end with code 2, explain themselves on stderr and leave
 * stdout empty. Runs that play the game get a temporary data folder, which is deleted even when an
 * assertion fails.
 */
using System.Text.Json;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Tests.Hosting;

public class ExecutableTests
{
    /// <summary>
    /// Null leaves --fps out, so the default of 60 gives 5 × 60 = 300 frames; 144 gives 720. The
    /// physics steps stay at 250 in both rows.
    /// </summary>
    [Theory]
    [InlineData(null, 300)]
    [InlineData("144", 720)]
    public void HeadlessRunOfFiveSeconds_PrintsAReportOf250Steps_InFramesOfTheAskedRate(string? fps, long frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("dashline-exe-");
        try
        {
            var args = new List<string> { "--headless", "--quit-after", "5", "--report", "--seed", "3", "--data-dir", dataDir.FullName };
            if (fps is not null)
            {
                args.AddRange(new[] { "--fps", fps });
            }

            var (code, stdout, stderr) = GameExecutable.Run(args.ToArray());
            // Assert.True is used for its message: on a failure, the child's stderr shows up in
            // the test result.
            Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
            // Only the last non-empty line is taken as the report, so other output before it does
            // no harm. Trimming also removes a carriage return.
            var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(frames, root.GetProperty("frames").GetInt64());
            Assert.Equal(250, root.GetProperty("fixedSteps").GetInt64());
            Assert.Equal(5.0, root.GetProperty("gameTime").GetDouble(), 3);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The option at fault must come first in each row, because the test looks for args[0] in the
    /// first line of stderr. An input script that does not exist counts as a bad option too.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seed", "many")]
    [InlineData("--quit-after")]
    [InlineData("--fps", "5000", "--headless")]
    [InlineData("--screenshot", "shot.png", "--headless")]
    [InlineData("--network", "wifi")]
    [InlineData("--input-script", "/no/such/folder/visit.txt")]
    public void BadOption_ExitsWithCodeTwo_NamingIt(params string[] args)
    {
        var (code, stdout, stderr) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        var first = stderr.Split('\n')[0];
        Assert.Contains(args[0], first);
        Assert.Contains("usage:", stderr);
        Assert.Equal(string.Empty, stdout);
    }

    // An empty value from a shell ("--data-dir ''") is as missing as "--data-dir=": never a silent default.
    [Theory]
    [InlineData("needs a value", "--data-dir", "", "--headless", "--quit-after", "0")]
    [InlineData("needs a value", "--data-dir=", "--headless", "--quit-after", "0")]
    [InlineData("from -2147483648 to 2147483647", "--seed", "2147483648", "--headless", "--quit-after", "0")]
    public void BadOptionValue_ExitsWithCodeTwo_SayingWhatIsAllowed(string said, params string[] args)
    {
        var (code, stdout, stderr) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        Assert.Contains(said, stderr.Split('\n')[0], StringComparison.Ordinal);
        Assert.Equal(string.Empty, stdout);
    }

    // A command that cannot run says why on stderr; stdout stays for what commands print when they work.
    [Theory]
    [InlineData("bake-events")]
    [InlineData("simulate", "-1")]
    [InlineData("frobnicate")]
    public void BadCommand_ExitsWithCodeTwo_SayingWhyOnStderrOnly(params string[] args)
    {
        var (code, stdout, stderr) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.Contains(args[0], stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInputScript_PlaysAHeadlessVisit_AndTheReportListsTheScenesAndTheGold()
    {
        var dir = Directory.CreateTempSubdirectory("dashline-exe-");
        try
        {
            string script = Path.Combine(dir.FullName, "visit.txt");
            // The script clicks the button at half a second and then quits; its first line is a
            // comment.
            File.WriteAllText(script, "# entry, then the menu\n0.5 click Play Button\n+1 quit\n");
            var (code, stdout, stderr) = GameExecutable.Run(
                "--headless", "--report", "--seed", "2", "--quit-after", "60", "--network", "offline", "--input-script", script, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
            using var doc = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last());
            var root = doc.RootElement;
            Assert.Equal(new[] { "entry", "menu" }, root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(150, root.GetProperty("gold").GetInt32());
            // The limit of 10 s separates the two ways this run could end: by the script's quit,
            // or by the 60 s given to --quit-after as a fallback.
            Assert.True(root.GetProperty("gameTime").GetDouble() < 10, "the script's quit did not end the run");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Help_PrintsTheUsage()
    {
        var (code, stdout, _) = GameExecutable.Run("--help");
        // Asking for help is a success, so the usage goes to stdout with code 0, unlike the usage
        // printed on stderr after a bad option.
        Assert.Equal(0, code);
        Assert.Contains("--quit-after", stdout);
    }
}
