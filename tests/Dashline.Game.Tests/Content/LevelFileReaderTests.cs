using System.Text.Json.Nodes;
using Dashline.Game.Content;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Content;

/// <summary>Bad level files give one clear error naming the file and the problem.</summary>
public sealed class LevelFileReaderTests
{
    private static string Valid => File.ReadAllText(LevelTestWorld.PathOf("lvl01.json"));

    [Theory]
    [InlineData("{ \"format\": 1, \"name\": ", "line")]
    [InlineData("[1, 2, 3]", "LevelFile")]
    [InlineData("", "line")]
    public void Parse_MalformedJson_NamesTheFile(string json, string detail)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(json, "broken.json"));
        Assert.StartsWith("Level file 'broken.json'", e.Message, StringComparison.Ordinal);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("finish")]
    [InlineData("course")]
    [InlineData("runners")]
    public void Parse_MissingRequiredField_NamesTheField(string field)
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        root.Remove(field);
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Contains("lvl01.json", e.Message, StringComparison.Ordinal);
        Assert.Contains($"'{field}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_MisspelledField_IsAnErrorNotASilentDefault()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(Valid.Replace("\"attackTime\"", "\"atackTime\"").Replace("\"levelType\"", "\"levelTyp\""), "lvl01.json"));
        Assert.Contains("levelTyp", e.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string, int> Breakages => new()
    {
        { "$.obstacles[0].kind", "\"hammer\"", "obstacles[0].kind 'hammer' is not defined", 1 },
        { "$.runners.characters[2].id", "6", "runners.characters[2].id 6 is used twice", 1 },
        { "$.lanes[1].name", "\"Event Path\"", "lanes[1] is named \"Event Path\"", 1 },
        { "$.levelType", "\"Racing\"", "levelType 'Racing'", 1 },
        { "$.pathEvents[1].cameraAngle", "\"back\"", "pathEvents[1].cameraAngle 'back'", 1 },
        { "$.obstacles[0].at", "81", "obstacles[0].at 81 is within 2 of a gap", 1 },
        { "$.finish.at", "166", "finish.at 166 must be between 10 and 5 before the course's end", 1 },
        // A tighter turn also shortens the course, which moves the finish too close to its end.
        { "$.course.sections[1].radius", "3", "turn radius 3 is too tight", 2 },
        { "$.track.sideColor", "\"green\"", "track.sideColor 'green' is not a colour", 1 },
        { "$.runners.enemies[0].acceleration", "2", "acceleration 2 must be above 0 and at most 1", 1 },
        { "$.layers.obstacle", "8", "layers.runner and layers.obstacle must differ", 1 },

        // Null entries get past the JSON reader; they are reported before any rule reads them.
        { "$.lanes[1]", "null", "lanes[1] is null", 1 },
        { "$.course.sections[0]", "null", "course.sections[0] is null", 1 },
        { "$.obstacleKinds.spikes", "null", "obstacleKinds.spikes is null", 1 },
        { "$.runners.enemies[0]", "null", "runners.enemies[0] is null", 1 },

        // Far-off numbers that are still finite would lose every digit of the track or stall the physics.
        { "$.course.start", "[-1e30, 0, 0]", "course.start must lie within 10000 of the origin", 1 },
        { "$.obstacles[1].offset", "-1e30", "obstacles[1]: offset must be a number from -50 to 50", 1 },
        { "$.lanes[0].offset", "1e9", "lanes[0].offset must be a number from -50 to 50", 1 },
        { "$.pathEvents[0].eventTrigger.position", "[1e30, 0, 0]", "pathEvents[0].eventTrigger must hold finite numbers, its position within 10000", 1 },
        { "$.obstacleKinds.sweeper.length", "1e6", "obstacleKinds.sweeper: length, height, thickness, width and depth must be above 0 and at most 50", 1 },
        { "$.track.margin", "1e6", "track.margin must be from 0 to 50", 1 },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Parse_InvalidValue_ReportsTheFieldAndRule(string path, string value, string expected, int problems)
    {
        var root = JsonNode.Parse(Valid)!;
        Set(root, path, JsonNode.Parse(value));
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Equal(problems, e.Problems.Count);
    }

    [Theory]
    [InlineData("sweeper", 180, 1, "a bar stepping 180 degrees in 1 s comes back over a fallen runner after 2.0 s")]
    [InlineData("sweeper", -180, 1, "a bar stepping -180 degrees in 1 s comes back over a fallen runner after 2.0 s")]
    [InlineData("sweeper", 135, 1, "a bar stepping 135 degrees in 1 s comes back over a fallen runner after 2.")]
    [InlineData("arm", 540, 1, null)]
    [InlineData("sweeper", 90, 1, null)]
    [InlineData("sweeper", 270, 1, null)]
    [InlineData("sweeper", 120, 2, null)]
    [InlineData("arm", 180, 1, null)]
    [InlineData("sweeper", 360, 1, null)]
    public void Parse_SteppedBar_ThatComesBackBeforeAFallenRunnerGetsUp_IsRefused(string kind, int angle, int seconds, string? expected)
    {
        var root = JsonNode.Parse(Valid)!;
        Set(root, "$.obstacles[0].kind", JsonValue.Create(kind));
        Set(root, "$.obstacles[0].durable", JsonValue.Create(true));
        Set(root, "$.obstacles[0].durableangle", JsonValue.Create(angle));
        Set(root, "$.obstacles[0].rotateTime", JsonValue.Create(seconds));
        string json = root.ToJsonString();
        if (expected is null)
        {
            Assert.NotNull(LevelFileReader.Parse(json, "lvl01.json"));
            return;
        }

        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(json, "lvl01.json"));
        Assert.Contains($"obstacles[0]: {expected}", e.Message, StringComparison.Ordinal);
        Assert.Single(e.Problems);
    }

    [Fact]
    public void Parse_SeveralProblems_AreAllListed()
    {
        var root = JsonNode.Parse(Valid)!;
        Set(root, "$.format", JsonValue.Create(2));
        Set(root, "$.name", JsonValue.Create(" "));
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Equal(2, e.Problems.Count);
        Assert.Contains("has 2 problems", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadFile_MissingFile_IsALevelFormatError()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-level-" + Guid.NewGuid() + ".json")));
        Assert.Contains("cannot be read", e.Message, StringComparison.Ordinal);
    }

    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        // A tiny "$.a.b[2].c" walker: enough for these tests.
        var parts = path[2..].Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            bool last = i == parts.Length - 1;
            if (p.StartsWith('['))
            {
                int index = int.Parse(p[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                if (last)
                {
                    node.AsArray()[index] = value;
                }
                else
                {
                    node = node.AsArray()[index]!;
                }
            }
            else if (last)
            {
                node.AsObject()[p] = value;
            }
            else
            {
                node = node.AsObject()[p]!;
            }
        }
    }
}
