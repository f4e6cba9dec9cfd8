/*
 * Checks the baking of camera event placements at two levels: Bake, which turns level text into
 * level text plus a report, and Run, which works on a file path, prints to two writers and returns
 * an exit code. The shipped levels double as the expected answer: tests strip eventTrigger from
 * some pathEvents entries, bake, and compare the result with the shipped file. Failure tests
 * expect exit code 1, a single line on the error output and nothing on the standard output. Files
 * that get baked in place are written under uniquely named temp paths, so the shipped copies are
 * only read.
 */
using System.Text.Json.Nodes;
using Dashline.Engine.Logging;
using Dashline.Game.Content;
using Dashline.Tools;

namespace Dashline.Tests.Tools;

/// <summary>The bake-events command places camera event volumes and rewrites only their placements.</summary>
public sealed class LevelEventBakeTests
{
    /// <summary>
    /// Compares exact text, so number formatting and layout count as well as values. A change to
    /// how placements are computed or printed fails here until the shipped level matches it again.
    /// </summary>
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
        // Strips only the parsed tree; the string in shipped stays whole and is parsed again below
        // as the reference.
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
        // Runs to the shipped count, not the baked one: with n shipped entries it compares 0 to
        // n-1 and leaves out the entry added at index n, which has no counterpart.
        for (int i = 0; i < original["pathEvents"]!.AsArray().Count; i++)
        {
            // DeepEquals ignores the order of properties in an object, so this does not check
            // where eventTrigger is put back; the exact text comparison in the Run test below
            // does.
            Assert.True(JsonNode.DeepEquals(original["pathEvents"]![i], events[i]), $"entry {i}");
        }

        Assert.NotNull(events[^1]!["eventTrigger"]);
        // Dropping the entries from both trees leaves the rest of the level to compare. This must
        // follow the loop, which still reads them from original.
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
            var error = new StringWriter();
            Assert.Equal(0, LevelEventBake.Run(file, output, error));
            Assert.Contains("written", output.ToString(), StringComparison.Ordinal);
            Assert.Empty(error.ToString());
            Assert.Equal(shipped, File.ReadAllText(file));
            // The listing must hold the level alone, so a temporary file left beside it by the
            // write would fail here.
            Assert.Equal(new[] { file }, Directory.GetFiles(dir));

            // A fresh writer keeps the first run's output out of the second check. The second run
            // sees a file that is already baked, so it must succeed and report that.
            output = new StringWriter();
            Assert.Equal(0, LevelEventBake.Run(file, output, error));
            Assert.Contains("already up to date", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row pairs a file's text with words its error line must contain. The second value also
    /// picks the encoding in the test: a row whose words include "UTF-8" is written as Latin-1, so
    /// rewording it changes the bytes written.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"format\": 1 ", "line" },
        { DuplicateName(), "the key \"name\" is named twice" },
        { "{ \"format\": 1, \"name\": \"Bad \u00ff\" }", "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Run_BadFile_SaysSoInOneLineOnTheErrorOutput_AndLeavesItAlone(string text, string said)
    {
        string file = Path.Combine(Path.GetTempPath(), "dashline-bad-" + Guid.NewGuid().ToString("N") + ".json");
        // Latin-1 bytes, so that "\u00ff" stays one byte that is not UTF-8.
        byte[] bytes = said.Contains("UTF-8", StringComparison.Ordinal) ? System.Text.Encoding.Latin1.GetBytes(text) : System.Text.Encoding.UTF8.GetBytes(text);
        // In Latin-1 the last character is the single byte FF, which no valid UTF-8 contains;
        // encoded as UTF-8 it would be C3 BF and decode without error.
        File.WriteAllBytes(file, bytes);
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, LevelEventBake.Run(file, output, error));
            // Dropping empty pieces discards the one after the final newline, so "message\n"
            // counts as one line.
            string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(Path.GetFileName(file), line, StringComparison.Ordinal);
            Assert.Contains(said, line, StringComparison.Ordinal);
            Assert.Empty(output.ToString());
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The rows fail in different ways: a folder, a missing folder, a null character that .NET
    /// refuses in a path with an ArgumentException rather than an IOException. Run must report them
    /// alike instead of letting an exception out.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("no-such-folder/lvl01.json")]
    [InlineData("bad\0name.json")]
    public void Run_PathThatIsNoLevelFile_SaysSoInOneLine(string path)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, LevelEventBake.Run(path, output, error));
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be read", line, StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Run_KeepsCommentsTheReaderAccepts()
    {
        using var dir = new TempDir();
        string shipped = File.ReadAllText(ShippedLevels.PathOf("lvl01.json"));
        var stripped = JsonNode.Parse(shipped)!;
        stripped["pathEvents"]![0]!.AsObject().Remove("eventTrigger");
        stripped["pathEvents"]![1]!.AsObject().Remove("eventTrigger");
        string text = LevelJsonFormatter.Format(stripped);

        // A comment before the file, one inside an entry without its placement, one inside an entry with a stale one,
        // and one in a list.
        string first = "{ \"distance\": 0.5, \"cameraAngle\": \"Back\" }";
        string second = "{ \"distance\": 24, \"cameraAngle\": \"Top\" }";
        string stale = "\"eventTrigger\": { \"position\": [0, 0, -36], \"rotation\": [0, 0, 0] }";
        // Replace does nothing when its text is absent, so these checks stop the test from passing
        // without the comments or the stale placement it is about.
        Assert.Contains(first, text, StringComparison.Ordinal);
        Assert.Contains(second + ",", text, StringComparison.Ordinal);
        Assert.Contains(stale, text, StringComparison.Ordinal);
        text = "// Meadow Dash: the first race\n" + text
            .Replace(first, "{ \"distance\": 0.5, /* at the start */ \"cameraAngle\": \"Back\" }", StringComparison.Ordinal)
            .Replace(second + ",", "{ \"distance\": 24, \"cameraAngle\": \"Top\" /* over the first bar */ },", StringComparison.Ordinal)
            .Replace(stale, "\"eventTrigger\": { \"position\": [0, 0, -35], /* moved */ \"rotation\": [0, 0, 0] }", StringComparison.Ordinal)
            .Replace("\"#B4EBA6\",", "\"#B4EBA6\", // light lanes\n     ", StringComparison.Ordinal);
        string file = dir.Write("lvl01.json", text);

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(LevelEventBake.Run(file, output, error) == 0, error.ToString());

        string baked = File.ReadAllText(file);
        // The line comments are matched with their newline, because without it they would swallow
        // the JSON that follows.
        foreach (string comment in new[] { "// Meadow Dash: the first race\n", "/* at the start */", "/* over the first bar */", "// light lanes\n" })
        {
            Assert.Contains(comment, baked, StringComparison.Ordinal);
        }

        // This comment sat inside the stale eventTrigger, and it goes when that placement is
        // replaced.
        Assert.DoesNotContain("/* moved */", baked, StringComparison.Ordinal);
        var expected = JsonNode.Parse(shipped)!;
        // JsonNode.Parse rejects comments by default, so they have to be skipped explicitly.
        var result = JsonNode.Parse(baked, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        Assert.True(JsonNode.DeepEquals(expected, result), baked);
        Assert.Contains("written", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Run_KeepsTheFilesMode_AndWritesThroughASymbolicLinkToItsTarget()
    {
        using var dir = new TempDir();
        string target = dir.Write(Path.Combine("real", "lvl01.json"), Unbaked("lvl01.json"));
        // This is mode 640, which differs from the 644 a new file gets under the common umask 022,
        // so a lost mode shows.
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        File.SetUnixFileMode(target, mode);
        string link = Path.Combine(dir.Path, "lvl01.json");
        // A relative link target is resolved from the link's own folder, not from the current
        // directory.
        File.CreateSymbolicLink(link, Path.Combine("real", "lvl01.json"));

        Assert.Equal(0, LevelEventBake.Run(link, new StringWriter(), new StringWriter()));

        // LinkTarget is null for an ordinary file, so this proves the link was not replaced by the
        // baked file.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(File.ReadAllText(ShippedLevels.PathOf("lvl01.json")), File.ReadAllText(target));
        Assert.Equal(mode, File.GetUnixFileMode(target));
        Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "real")));
    }

    [UnwritableFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Run_InAFolderThatCannotBeWritten_SaysSoInOneLine_AndExitsWithOne()
    {
        using var dir = new TempDir();
        string file = dir.Write("lvl01.json", Unbaked("lvl01.json"));

        // Uses a child process because the lack of write access must apply to the baker and not to
        // the test itself.
        var (code, stdout, stderr) = UnwritableFolderFactAttribute.RunWithoutWriteAccess(dir.Path, "bake-events", file);

        Assert.Equal(1, code);
        Assert.Empty(stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Level file 'lvl01.json': cannot be written", line, StringComparison.Ordinal);
        Assert.Equal(Unbaked("lvl01.json"), File.ReadAllText(file));
    }

    /// <summary>
    /// Repeated names are still well-formed JSON syntax, so the refusal has to come from a check on
    /// keys. The replacement depends on the shipped file's exact spacing; if it stops matching, the
    /// level stays valid and the row fails on its exit code.
    /// </summary>
    private static string DuplicateName() =>
        File.ReadAllText(ShippedLevels.PathOf("lvl01.json")).Replace("\"name\": \"Meadow Dash\",", "\"name\": \"Meadow Dash\", \"name\": \"Other\",", StringComparison.Ordinal);

    // A shipped level without the first camera event's placement, as the baker writes files.
    private static string Unbaked(string file)
    {
        var level = JsonNode.Parse(File.ReadAllText(ShippedLevels.PathOf(file)))!;
        level["pathEvents"]![0]!.AsObject().Remove("eventTrigger");
        return LevelJsonFormatter.Format(level);
    }
}
