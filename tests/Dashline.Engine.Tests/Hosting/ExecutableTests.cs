using System.Text.Json;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Tests.Hosting;

public class ExecutableTests
{
    [Fact]
    public void HeadlessRunOfFiveSeconds_PrintsAReportOf300FramesAnd250Steps()
    {
        var dataDir = Directory.CreateTempSubdirectory("dashline-exe-");
        try
        {
            var (code, stdout, stderr) = GameExecutable.Run("--headless", "--quit-after", "5", "--report", "--seed", "3", "--data-dir", dataDir.FullName);
            Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
            var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(300, root.GetProperty("frames").GetInt64());
            Assert.Equal(250, root.GetProperty("fixedSteps").GetInt64());
            Assert.Equal(5.0, root.GetProperty("gameTime").GetDouble(), 3);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seed", "many")]
    [InlineData("--quit-after")]
    public void BadOption_ExitsWithCodeTwo_NamingIt(params string[] args)
    {
        var (code, stdout, stderr) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        var first = stderr.Split('\n')[0];
        Assert.Contains(args[0], first);
        Assert.Contains("usage:", stderr);
        Assert.Equal(string.Empty, stdout);
    }

    [Fact]
    public void Help_PrintsTheUsage()
    {
        var (code, stdout, _) = GameExecutable.Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--quit-after", stdout);
    }
}
