using System.Text.Json.Nodes;
using Dashline.Engine.Logging;
using Dashline.Game.Content;
using Dashline.Tools;

namespace Dashline.Tests.Tools;

/// <summary>The bake-events command places camera event volumes and rewrites only their placements.</summary>
public sealed class LevelEventBakeTests
{
    [Fact]
    public void Bake_ShippedLevel_ChangesNothing()
    {
        string text = File.ReadAllText(ShippedLevels.PathOf("lvl03.json"));
        string baked = LevelEventBake.Bake(text, "lvl03.json", NullLog.Instance, out var report);
        Assert.Equal(text, baked);
        Assert.True(report.Complete);
    }

    [Fact]
    public void Bake_UnbakedEntries_GetTheirPlacementsAndTheRestOfTheFileStays()
    {
        string shipped = File.ReadAllText(ShippedLevels.PathOf("lvl02.json"));
        var stripped = JsonNode.Parse(shipped)!;
        foreach (var entry in stripped["pathEvents"]!.AsArray())
        {
            entry!.AsObject().Remove("eventTrigger");
        }

        // A new entry far beyond the end wraps round to the start of the path.
        stripped["pathEvents"]!.AsArray().Add(new JsonObject { ["distance"] = 1000, ["cameraAngle"] = "Top" });
        string baked = LevelEventBake.Bake(LevelJsonFormatter.Format(stripped), "lvl02.json", NullLog.Instance, out var report);

        Assert.True(report.Complete);
        var result = JsonNode.Parse(baked)!;
        var original = JsonNode.Parse(shipped)!;
        var events = result["pathEvents"]!.AsArray();
        for (int i = 0; i < original["pathEvents"]!.AsArray().Count; i++)
        {
            Assert.True(JsonNode.DeepEquals(original["pathEvents"]![i], events[i]), $"entry {i}");
        }

        Assert.NotNull(events[^1]!["eventTrigger"]);
        result.AsObject().Remove("pathEvents");
        original.AsObject().Remove("pathEvents");
        Assert.True(JsonNode.DeepEquals(original, result));
    }

    [Fact]
    public void Run_WritesTheFileBackInPlace_WithoutLeftovers()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashline-bake-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shipped = File.ReadAllText(ShippedLevels.PathOf("lvl01.json"));
            var stripped = JsonNode.Parse(shipped)!;
            stripped["pathEvents"]![0]!.AsObject().Remove("eventTrigger");
            string file = Path.Combine(dir, "lvl01.json");
            File.WriteAllText(file, LevelJsonFormatter.Format(stripped));

            var output = new StringWriter();
            Assert.Equal(0, LevelEventBake.Run(file, output));
            Assert.Contains("written", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(shipped, File.ReadAllText(file));
            Assert.Equal(new[] { file }, Directory.GetFiles(dir));

            output = new StringWriter();
            Assert.Equal(0, LevelEventBake.Run(file, output));
            Assert.Contains("already up to date", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Run_BadFile_ReportsAndLeavesItAlone()
    {
        string file = Path.Combine(Path.GetTempPath(), "dashline-bad-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{ \"format\": 1 ");
        try
        {
            var output = new StringWriter();
            Assert.Equal(1, LevelEventBake.Run(file, output));
            Assert.Contains(Path.GetFileName(file), output.ToString(), StringComparison.Ordinal);
            Assert.Equal("{ \"format\": 1 ", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
