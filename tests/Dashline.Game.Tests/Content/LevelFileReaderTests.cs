/*
 * Feeds LevelFileReader damaged copies of lvl01.json and checks the text and the problem count of
 * the LevelFormatException. Most tests load the valid file as a JSON tree, change it with Set or
 * Get, and pass the tree's text to Parse. Doubled keys and broken UTF-8 cannot be held in such a
 * tree, so those tests edit the text or the bytes. Many expectations rest on what lvl01.json
 * holds, so editing that level can break tests here.
 */
using System.Text.Json.Nodes;
using Dashline.Game.Content;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Content;

/// <summary>Bad level files give one clear error naming the file and the problem.</summary>
public sealed class LevelFileReaderTests
{
    /// <summary>
    /// Reads the file anew at each use, so a change made to one test's tree cannot reach another.
    /// </summary>
    private static string Valid => File.ReadAllText(LevelTestWorld.PathOf("lvl01.json"));

    /// <summary>
    /// Text that breaks off, or is empty, must give a position; sound JSON of the wrong shape must
    /// name the type that was expected.
    /// </summary>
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
        // Takes the key out altogether, which is a different case from the null entries listed in
        // Breakages.
        root.Remove(field);
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Contains("lvl01.json", e.Message, StringComparison.Ordinal);
        Assert.Contains($"'{field}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_MisspelledField_IsAnErrorNotASilentDefault()
    {
        // A reader that skipped unknown keys would quietly use a default level type, so the
        // unknown key itself has to appear in the error.
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(Valid.Replace("\"attackTime\"", "\"atackTime\"").Replace("\"levelType\"", "\"levelTyp\""), "lvl01.json"));
        Assert.Contains("levelTyp", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the path to overwrite, the new value as JSON text, a part of the expected
    /// message and the exact number of problems. Strings need their own quotes inside the value, as
    /// in "\"hammer\"". Rows that test a limit rely on the rest of lvl01.json being valid, since
    /// any other problem would change the count.
    /// </summary>
    public static TheoryData<string, string, string, int> Breakages => new()
    {
        { "$.obstacles[0].kind", "\"hammer\"", "obstacles[0].kind \"hammer\" is not defined", 1 },
        { "$.runners.characters[2].id", "6", "runners.characters[2].id 6 is used twice", 1 },
        { "$.lanes[1].name", "\"Event Path\"", "lanes[1] is named \"Event Path\"", 1 },
        { "$.levelType", "\"Racing\"", "levelType \"Racing\"", 1 },
        { "$.pathEvents[1].cameraAngle", "\"back\"", "pathEvents[1].cameraAngle \"back\"", 1 },
        { "$.obstacles[0].at", "81", "obstacles[0].at 81 is within 2 of a gap", 1 },
        { "$.finish.at", "166", "finish.at 166 must be between 10 and 5 before the course's end", 1 },
        // A tighter turn also shortens the course, which moves the finish too close to its end.
        { "$.course.sections[1].radius", "3", "turn radius 3 is too tight", 2 },
        { "$.track.sideColor", "\"green\"", "track.sideColor \"green\" is not a colour", 1 },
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

        // Every position, angle and time the reader takes is bounded, so nothing far off reaches the physics or the picture.
        { "$.runners.rayOrigins[0].position", "[0, 0.35, 1e15]", "runners.rayOrigins[0].position must lie within 5 of the runner", 1 },
        { "$.cameras.back.offset", "[0, 3e38, 6.8]", "cameras.back.offset must lie within 50 of the target", 1 },
        { "$.finish.depth", "1000", "finish.depth 1000 must be above 0 and at most 4", 1 },
        { "$.pathEvents[0].distance", "1e30", "pathEvents[0].distance must be from 0 to 10000", 1 },
        { "$.pathEvents[0].eventTrigger.rotation", "[1e30, 0, 0]", "pathEvents[0].eventTrigger must hold finite numbers", 1 },
        { "$.course.heading", "1e30", "course.heading must be an angle from -360 to 360", 1 },
        { "$.obstacles[1].startAngle", "-1e30", "obstacles[1]: offset must be a number from -50 to 50, startAngle an angle from -360 to 360", 1 },
        { "$.look.fogEnd", "1e30", "look.fogStart must be 0 or more and below look.fogEnd, which is at most 10000", 1 },
        { "$.look.lightDirection", "[3e38, -1, 0]", "look.lightDirection must be a non-zero direction", 1 },
        { "$.name", "\"" + new string('M', 65) + "\"", "name is longer than 64 characters", 1 },

        // A stepped arm turns the short way to each target, so a step of half a turn or more turns the wrong way or not at all.
        { "$.obstacles[0]", SteppedArm(720), "obstacles[0].durableangle 720 must be from -179 to 179", 1 },
        { "$.obstacles[0]", SteppedArm(180), "obstacles[0].durableangle 180 must be from -179 to 179", 1 },
        { "$.obstacles[0]", SteppedArm(int.MinValue), "obstacles[0].durableangle -2147483648 must be from -179 to 179", 1 },
        { "$.obstacles[1]", Spikes("\"attackTime\": 1e30"), "obstacles[1].attackTime 1E+30 must be from 1.6 to 60", 1 },
        { "$.obstacles[1]", Spikes("\"attackTime\": 2, \"phaseStep\": 1e30"), "obstacles[1].phaseStep must be a number from -1 to 1", 1 },
        { "$.obstacles[1]", Spikes("\"attackTime\": 2, \"lanes\": [0, 2, 0]"), "obstacles[1].lanes names lane 0 twice", 1 },
    };

    /// <summary>
    /// Gives a complete stepped arm in which only the angle varies; doubled braces stand for single
    /// ones in the result. The int.MinValue row matters because Math.Abs throws on that number, so
    /// a range check built on it would fail with the wrong exception.
    /// </summary>
    private static string SteppedArm(int degrees) =>
        $"{{ \"kind\": \"arm\", \"at\": 30, \"offset\": 4.7, \"startAngle\": 180, \"durable\": true, \"durableangle\": {degrees}, \"rotateTime\": 1 }}";

    /// <summary>
    /// Replaces the whole obstacle, so no field of the level's own entry is left to interfere. The
    /// argument goes in as raw JSON members and must not be empty, or a trailing comma would
    /// remain.
    /// </summary>
    private static string Spikes(string fields) => $"{{ \"kind\": \"spikes\", \"at\": 97, {fields} }}";

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Parse_InvalidValue_ReportsTheFieldAndRule(string path, string value, string expected, int problems)
    {
        var root = JsonNode.Parse(Valid)!;
        // JsonNode.Parse gives a C# null for the text "null", and Set then writes a JSON null at
        // that place.
        Set(root, path, JsonNode.Parse(value));
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The exact count shows that one bad value does not set off further complaints, except in
        // the row that expects 2.
        Assert.Equal(problems, e.Problems.Count);
    }

    /// <summary>
    /// The figures fit the time of a full turn, 360 / angle * seconds: 179 degrees in 1 s gives
    /// about 2.01 s and 135 gives about 2.67 s, both refused, while 90 gives 4 s and 120 in 2 s
    /// gives 6 s, both accepted. An arm at 179 passes, so the rule is not the same for that kind. A
    /// null expectation means the level must load.
    /// </summary>
    [Theory]
    [InlineData("sweeper", 179, 1, "obstacles[0]: a bar stepping 179 degrees in 1 s comes back over a fallen runner after 2.0")]
    [InlineData("sweeper", -179, 1, "obstacles[0]: a bar stepping -179 degrees in 1 s comes back over a fallen runner after 2.0")]
    [InlineData("sweeper", 135, 1, "obstacles[0]: a bar stepping 135 degrees in 1 s comes back over a fallen runner after 2.")]
    [InlineData("sweeper", 90, 1, null)]
    [InlineData("sweeper", 120, 2, null)]
    [InlineData("arm", 179, 1, null)]

    // A step turns the short way to its target: half a turn or more is refused before its return time is worked out.
    [InlineData("sweeper", 180, 1, "obstacles[0].durableangle 180 must be from -179 to 179")]
    [InlineData("arm", 540, 1, "obstacles[0].durableangle 540 must be from -179 to 179")]
    [InlineData("sweeper", 270, 1, "obstacles[0].durableangle 270 must be from -179 to 179")]
    [InlineData("arm", 180, 1, "obstacles[0].durableangle 180 must be from -179 to 179")]
    [InlineData("sweeper", 360, 1, "obstacles[0].durableangle 360 must be from -179 to 179")]
    public void Parse_SteppedBar_ThatComesBackBeforeAFallenRunnerGetsUp_IsRefused(string kind, int angle, int seconds, string? expected)
    {
        var root = JsonNode.Parse(Valid)!;
        Set(root, "$.obstacles[0].kind", JsonValue.Create(kind));
        // Set adds a member that is missing and replaces one that is there, so these lines work
        // whatever fields the level's first obstacle has.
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
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // For half a turn or more, a single problem also shows that no return time was reported on
        // top of the refused angle.
        Assert.Single(e.Problems);
    }

    [Fact]
    public void Parse_SeveralProblems_AreAllListed()
    {
        var root = JsonNode.Parse(Valid)!;
        // The two faults have nothing to do with each other, so both appear only if the reader
        // goes on after the first.
        Set(root, "$.format", JsonValue.Create(2));
        Set(root, "$.name", JsonValue.Create(" "));
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Equal(2, e.Problems.Count);
        Assert.Contains("has 2 problems", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counts are one above the limit, apart from the characters row, which goes far beyond its
    /// limit of 6. The message must give both the count and the limit.
    /// </summary>
    public static TheoryData<string, int, string> OversizedLists => new()
    {
        { "$.obstacles", 101, "obstacles holds 101; a level may hold at most 100" },
        { "$.pathEvents", 101, "pathEvents holds 101; a level may hold at most 100" },
        { "$.course.sections", 201, "course.sections holds 201; a level may hold at most 200" },
        { "$.runners.rayOrigins", 9, "runners.rayOrigins holds 9; a level may hold at most 8" },
        { "$.runners.enemies", 17, "runners.enemies holds 17; a level may hold at most 16" },
        { "$.track.laneColors", 9, "track.laneColors holds 9; a level may hold at most 8" },
        { "$.runners.characters", 100_000, "runners.characters holds 100000; a level may hold at most 6" },
    };

    [Theory]
    [MemberData(nameof(OversizedLists))]
    public void Parse_OversizedList_IsRefusedBeforeItsEntriesAreChecked(string path, int count, string expected)
    {
        var root = JsonNode.Parse(Valid)!;
        var list = Get(root, path).AsArray();
        // The list must have at least one entry to copy. The node stays usable after Clear, which
        // only detaches it.
        var first = list[0]!;
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            // A JSON node can have only one parent, so adding the same node twice would throw;
            // each entry has to be its own clone.
            list.Add(first.DeepClone());
        }

        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The clones repeat the same values, including ids that must be unique. A single problem
        // therefore shows that the entries were not checked one by one.
        Assert.Single(e.Problems);
    }

    [Fact]
    public void Parse_OversizedMapsAndPointLists_AreRefused()
    {
        var root = JsonNode.Parse(Valid)!;
        var kinds = Get(root, "$.obstacleKinds").AsObject();
        // The 40 copies join the 5 kinds of lvl01.json, which makes the 45 in the message. Adding
        // a kind to that level changes the number.
        for (int i = 0; i < 40; i++)
        {
            kinds["copy " + i] = kinds["spikes"]!.DeepClone();
        }

        var points = new JsonArray();
        // One point more than the limit of 1000.
        for (int i = 0; i < 1001; i++)
        {
            points.Add(new JsonArray(0, 0, -i));
        }

        // Replaces the whole lane, so the long point list is the only thing wrong with it.
        Set(root, "$.lanes[0]", new JsonObject { ["name"] = "Lane 1", ["controlPoints"] = points });
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.Contains("obstacleKinds holds 45; a level may hold at most 32", e.Message, StringComparison.Ordinal);
        Assert.Contains("lanes[0].controlPoints holds 1001; a level may hold at most 1000", e.Message, StringComparison.Ordinal);
        // Both limits are reported together, and nothing is said about the entries themselves.
        Assert.Equal(2, e.Problems.Count);
    }

    /// <summary>
    /// Each row holds a piece of the level's text, the same piece with a key doubled, and the key
    /// as the message quotes it. The rows cover the top level, an object in a list and a named
    /// entry in a map.
    /// </summary>
    public static TheoryData<string, string, string> DuplicateKeys => new()
    {
        { "\"name\": \"Meadow Dash\",", "\"name\": \"Meadow Dash\", \"name\": \"Other Dash\",", "\"name\"" },
        { "{ \"kind\": \"arm\", \"at\": 30,", "{ \"kind\": \"arm\", \"at\": 30, \"at\": 31,", "\"at\"" },
        { "\"sweeper\": {", "\"sweeper\": { \"type\": \"bar\" }, \"sweeper\": {", "\"sweeper\"" },
    };

    [Theory]
    [MemberData(nameof(DuplicateKeys))]
    public void Parse_KeyNamedTwice_IsRefusedNamingTheKey(string original, string doubled, string key)
    {
        // Replace does nothing when the piece is not found, and the test would then fail for a
        // misleading reason. The match is exact, so spacing in lvl01.json matters too.
        Assert.Contains(original, Valid, StringComparison.Ordinal);
        string json = Valid.Replace(original, doubled, StringComparison.Ordinal);
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(json, "lvl01.json"));
        Assert.Contains($"the key {key} is named twice", e.Message, StringComparison.Ordinal);
        Assert.Contains("line ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Kept as bytes because encoding a C# string as UTF-8 would give valid text, and the broken
    /// sequence would be lost.
    /// </summary>
    public static TheoryData<byte[]> BadUtf8 => new()
    {
        new byte[] { 0xFF },
        new byte[] { 0x80 },
        new byte[] { 0xC3 },
        new byte[] { 0xC0, 0xAF },
        new byte[] { 0xED, 0xA0, 0x80 },
        new byte[] { 0xF4, 0x90, 0x80, 0x80 },
    };

    [Theory]
    [MemberData(nameof(BadUtf8))]
    public void ReadFile_InvalidUtf8InAString_IsRefusedWithItsLine(byte[] bad)
    {
        // The random part of the name keeps rows and parallel test runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "dashline-utf8-" + Guid.NewGuid().ToString("N") + ".json");
        // The "@" marks the place for the bad bytes and is one byte long in UTF-8. The search
        // below takes the first one in the file, so the level must not hold another before its
        // name.
        byte[] text = System.Text.Encoding.UTF8.GetBytes(Valid.Replace("\"Meadow Dash\"", "\"Meadow @Dash\"", StringComparison.Ordinal));
        int at = Array.IndexOf(text, (byte)'@');
        // Joins the bytes before the mark, the bad ones, and the rest from just after the mark, so
        // the "@" itself is gone.
        File.WriteAllBytes(path, [.. text[..at], .. bad, .. text[(at + 1)..]]);
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.ReadFile(path));
            Assert.Contains("is not valid UTF-8 text (line 3", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no test file is left behind.
            File.Delete(path);
        }
    }

    [Fact]
    public void Parse_AHugeBadValue_IsQuotedByItsStartOnly()
    {
        var root = JsonNode.Parse(Valid)!;
        Set(root, "$.levelType", JsonValue.Create(new string('R', 10_000_000)));
        // The "#" adds one to the million digits, hence 1,000,001 in the message.
        Set(root, "$.track.sideColor", JsonValue.Create("#" + new string('9', 1_000_000)));
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        // The limit covers the whole message, with both huge values quoted in it, so each may show
        // only a short start. The full length is given as a number instead.
        Assert.True(e.Message.Length < 1000, $"the message is {e.Message.Length} characters long");
        Assert.Contains("levelType \"RRRR", e.Message, StringComparison.Ordinal);
        Assert.Contains("(10,000,000 characters) is not one of Race, Bonus", e.Message, StringComparison.Ordinal);
        Assert.Contains("(1,000,001 characters) is not a colour", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_AHugeUnknownKey_IsQuotedByItsStartOnly()
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        // Here the key is huge instead of the value, so the message about an unknown key needs the
        // same shortening.
        root[new string('k', 5_000_000)] = 1;
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        Assert.True(e.Message.Length < 1000, $"the message is {e.Message.Length} characters long");
        Assert.Contains("kkkk", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_ManyProblems_ListsTheFirstFewDozenAndCountsTheRest()
    {
        var root = JsonNode.Parse(Valid)!;
        var obstacles = Get(root, "$.obstacles").AsArray();
        obstacles.Clear();
        for (int i = 0; i < 60; i++)
        {
            // 60 entries stay below the limit of 100 obstacles, so each is checked and gives one
            // problem for its unknown kind.
            obstacles.Add(new JsonObject { ["kind"] = "hammer " + i, ["at"] = 50 });
        }

        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(root.ToJsonString(), "lvl01.json"));
        // The Problems list keeps all 60; only the message is cut. It shows numbers 0 to 23, which
        // is 24 entries, and 60 - 24 leaves the 36 counted at its end.
        Assert.Equal(60, e.Problems.Count);
        Assert.Contains("has 60 problems", e.Message, StringComparison.Ordinal);
        Assert.Contains("\"hammer 23\"", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\"hammer 24\"", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("\u2026 and 36 more", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadFile_MissingFile_IsALevelFormatError()
    {
        // The random name makes sure there is no such file. The caller must get a
        // LevelFormatException, not the file system's own exception.
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-level-" + Guid.NewGuid() + ".json")));
        Assert.Contains("cannot be read", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows plain names only: "$.course.sections" loses its "$." and becomes two steps. An index
    /// such as "[0]" is not understood here, only in Set. A missing name gives null and fails at
    /// the next use.
    /// </summary>
    private static JsonNode Get(JsonNode root, string path)
    {
        JsonNode node = root;
        foreach (string p in path[2..].Split('.'))
        {
            node = node.AsObject()[p]!;
        }

        return node;
    }

    /// <summary>
    /// Splitting "$.course.sections[1].radius" gives course, sections, [1] and radius, because a
    /// dot is put before each bracket. All steps but the last walk down the tree, and the last one
    /// writes. The value must not already belong to another tree.
    /// </summary>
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
                // Cuts off the brackets, so "[2]" becomes 2.
                int index = int.Parse(p[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                if (last)
                {
                    // Overwrites an existing entry only; an index past the end throws, so this
                    // cannot make a list longer.
                    node.AsArray()[index] = value;
                }
                else
                {
                    node = node.AsArray()[index]!;
                }
            }
            else if (last)
            {
                // Adds the member when it is missing, so a mistyped last name creates a new key
                // instead of failing here.
                node.AsObject()[p] = value;
            }
            else
            {
                // Steps on the way must exist already; none are created, and a missing one makes
                // the next step fail on null.
                node = node.AsObject()[p]!;
            }
        }
    }
}
