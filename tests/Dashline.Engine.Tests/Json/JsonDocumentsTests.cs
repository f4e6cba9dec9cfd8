/*
 * Exercises three ways of reading JSON: into plain dictionaries and lists, into an editable node
 * tree, and into typed records through a source-generated context. The middle tests hold all three
 * to one error contract, a JsonDataException that names the document and, where known, the line,
 * position or path. The file variants take the path as the document's name. Writing is checked by
 * comparing exact text.
 */
using Dashline.Engine.Json;
using Dashline.Engine.Tests.Storage;

namespace Dashline.Engine.Tests.Json;

public class JsonDocumentsTests
{
    [Fact]
    public void ParsePlain_GivesDictionariesListsAndPlainValues()
    {
        var plain = JsonDocuments.ParsePlainObject(
            """
            {
              // comments and trailing commas are fine in data files
              "name": "lvl01", "laps": 3, "speed": 2.5, "big": 1e300, "on": true, "off": false, "none": null,
              "list": [1, "two", [3], {"four": 4},],
            }
            """,
            "test");

        Assert.Equal("lvl01", plain["name"]);
        // Whole numbers are expected as long and the rest as double, including 1e300, which no
        // long could hold.
        Assert.Equal(3L, plain["laps"]);
        Assert.Equal(2.5, plain["speed"]);
        Assert.Equal(1e300, plain["big"]);
        Assert.Equal(true, plain["on"]);
        Assert.Equal(false, plain["off"]);
        Assert.Null(plain["none"]);
        // IsType demands the exact type, so nested lists and objects are pinned to these concrete
        // collections.
        var list = Assert.IsType<List<object?>>(plain["list"]);
        Assert.Equal(1L, list[0]);
        Assert.Equal("two", list[1]);
        Assert.Equal(new List<object?> { 3L }, list[2]);
        Assert.Equal(4L, Assert.IsType<Dictionary<string, object?>>(list[3])["four"]);
    }

    [Fact]
    public void SerializePlain_RoundTrips()
    {
        var value = new Dictionary<string, object?>
        {
            ["name"] = "Ann",
            ["coins"] = 12L,
            ["ratio"] = 0.25,
            ["tags"] = new List<object?> { "a", true, null },
        };

        string json = JsonDocuments.SerializePlain(value);

        Assert.Equal("{\"name\":\"Ann\",\"coins\":12,\"ratio\":0.25,\"tags\":[\"a\",true,null]}", json);
        // Uses its own comparer so that the nested list is compared by content, through its
        // serialised text.
        Assert.Equal(value, JsonDocuments.ParsePlainObject(json, "round trip"), new PlainComparer());
    }

    [Fact]
    public void ParseNode_GivesAnEditableTree()
    {
        // Passes UTF-8 bytes, whereas the error tests below hand the same method a string.
        var node = JsonDocuments.ParseNode("{\"start\": {\"x\": 1}}"u8, "node");

        node["start"]!["x"] = 5;

        Assert.Equal("{\"start\":{\"x\":5}}", node.ToJsonString());
    }

    [Fact]
    public void Records_ReadAndWriteByFieldNameThroughAGeneratedContext()
    {
        // "extra" matches no field and is skipped without an error, so it is missing from the text
        // written back below.
        var record = JsonDocuments.Deserialize(
            "{\"name\": \"red\", \"price\": 300, \"color\": [1, 0, 0], \"unlocked\": true, \"extra\": 1}",
            SampleJsonContext.Default.SampleRecord,
            "skins/red.json");

        Assert.Equal("red", record.name);
        Assert.Equal(300, record.price);
        Assert.Equal(new[] { 1f, 0f, 0f }, record.color);
        Assert.True(record.unlocked);
        string json = JsonDocuments.Serialize(record, SampleJsonContext.Default.SampleRecord);
        Assert.Equal("{\"name\":\"red\",\"price\":300,\"color\":[1,0,0],\"unlocked\":true}", json);
    }

    /// <summary>
    /// Lines and positions count from 1. In the first case the third line has two spaces, then "b"
    /// in columns 3 to 5, a space, and the offending 2 in column 7. In the unclosed object the
    /// error lies at 8, just past its seven characters. A zero means the location is not checked.
    /// </summary>
    public static TheoryData<string, int, int, string> Malformed() => new()
    {
        // text, line, position, a piece of the detail; a repeated property may come without a location
        { "{\n  \"a\": 1,\n  \"b\" 2\n}", 3, 7, "'2'" },
        { "{\"a\": [1, 2}", 1, 12, "'}'" },
        { "{\"a\": 1", 1, 8, "end" },
        { "", 1, 1, "" },
        { "{\"name\": \"x\", \"name\": \"y\"}", 0, 0, "Duplicate property 'name'" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedDocument_RaisesJsonDataExceptionNamingTheDocumentAndLine(string text, int line, int position, string detail)
    {
        var plain = Assert.Throws<JsonDataException>(() => JsonDocuments.ParsePlain(text, "levels/bad.json"));
        var node = Assert.Throws<JsonDataException>(() => JsonDocuments.ParseNode(text, "levels/bad.json"));
        var record = Assert.Throws<JsonDataException>(() => JsonDocuments.Deserialize(text, SampleJsonContext.Default.SampleRecord, "levels/bad.json"));

        // One loop covers all three readers, so they must agree on the line and the detail; the
        // position is checked on the plain reader alone.
        foreach (var e in new[] { plain, node, record })
        {
            Assert.StartsWith(line > 0 ? "levels/bad.json: line " + line : "levels/bad.json: ", e.Message, StringComparison.Ordinal);
            if (line > 0)
            {
                Assert.Equal(line, e.Line);
            }

            Assert.Contains(detail, e.Detail, StringComparison.Ordinal);
        }

        if (position > 0)
        {
            Assert.Equal(position, plain.Position);
            Assert.Contains($"line {line}, position {position}:", plain.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void WrongValueType_NamesThePathInTheRecord()
    {
        // The text is well-formed JSON, so the failure comes from converting "cheap" to an int,
        // and the path can name the field.
        var e = Assert.Throws<JsonDataException>(() => JsonDocuments.Deserialize(
            "{\n\"name\": \"red\",\n\"price\": \"cheap\"\n}",
            SampleJsonContext.Default.SampleRecord,
            "skins/red.json"));

        Assert.Equal(3, e.Line);
        Assert.Equal("$.price", e.JsonPath);
        Assert.EndsWith("(at $.price)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NullDocument_IsAnErrorForRecordsAndTrees()
    {
        // A lone null is valid JSON. Records and trees refuse it, ParsePlain returns it as a null
        // value, and ParsePlainObject refuses a top level that is not an object, such as [1].
        Assert.Throws<JsonDataException>(() => JsonDocuments.Deserialize("null", SampleJsonContext.Default.SampleRecord, "x"));
        Assert.Throws<JsonDataException>(() => JsonDocuments.ParseNode("null", "x"));
        Assert.Null(JsonDocuments.ParsePlain("null", "x"));
        Assert.Throws<JsonDataException>(() => JsonDocuments.ParsePlainObject("[1]", "x"));
    }

    [Fact]
    public void Files_AreNamedByPathAndMayStartWithAByteOrderMark()
    {
        using var temp = new TempFolder();
        string good = temp.File("good.json");
        string bad = temp.File("bad.json");
        // The mark is prepended as raw bytes because File.WriteAllText writes UTF-8 without one by
        // default.
        File.WriteAllBytes(good, new byte[] { 0xEF, 0xBB, 0xBF }.Concat("{\"name\": \"x\", \"price\": 1}"u8.ToArray()).ToArray());
        File.WriteAllText(bad, "{\"name\": ");

        Assert.Equal(1, JsonDocuments.DeserializeFile(good, SampleJsonContext.Default.SampleRecord).price);
        Assert.Equal("x", JsonDocuments.ParseNodeFile(good)["name"]!.GetValue<string>());
        var e = Assert.Throws<JsonDataException>(() => JsonDocuments.ParsePlainFile(bad));
        Assert.StartsWith(bad + ": line 1", e.Message, StringComparison.Ordinal);
        // A missing file raises the same exception type as bad content, but with no line, since no
        // text was read.
        var missing = Assert.Throws<JsonDataException>(() => JsonDocuments.ParsePlainFile(temp.File("missing.json")));
        Assert.Null(missing.Line);
        Assert.Contains("missing.json", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Treats two dictionaries as equal when they serialise to the same text, which covers nested
    /// values but makes the order of keys count.
    /// </summary>
    private sealed class PlainComparer : IEqualityComparer<Dictionary<string, object?>>
    {
        public bool Equals(Dictionary<string, object?>? x, Dictionary<string, object?>? y) =>
            JsonDocuments.SerializePlain(x) == JsonDocuments.SerializePlain(y);

        /// <summary>
        /// A constant keeps the rule that equal values share a hash, at the cost of useless buckets
        /// in a large hash table.
        /// </summary>
        public int GetHashCode(Dictionary<string, object?> obj) => 0;
    }
}
