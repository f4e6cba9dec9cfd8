/*
 * Damages the prefs table of a store with plain SQL, then opens it through SqlitePreferenceStore
 * and checks that good rows load, bad rows are skipped with a log line, and the file as it was
 * survives as a copy. Both tests take RepairCopyPath while the store is alive and compare the rows
 * of the copy and the repaired file once it is disposed. A last reopening shows that the repair
 * holds.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Tests.Storage;

namespace Dashline.Engine.Tests.Prefs;

public class DamagedRowsTests
{
    /// <summary>
    /// The first field is pasted into the UPDATE as raw SQL, so a text value must bring its own
    /// quotes, while 5 and x'00ff' go in as an integer and a blob. 5000000000 is an integer as
    /// 'int' demands, but lies above int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> BadValues() => new()
    {
        // SQL value, kind marker, what the log says about the row
        { "'lots'", "int", "text marked 'int'" },
        { "5", "string", "an integer marked 'string'" },
        { "5000000000", "int", "5000000000, out of the int range" },
        { "1.5", "int", "a real number marked 'int'" },
        { "x'00ff'", "string", "a blob marked 'string'" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void RowWhoseKindDoesNotMatchItsValue_IsDroppedAlone_AndKeptInACopyOfTheFile(string value, string kind, string problem)
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetString("playerName", "Ann");
            store.SetInt("playerLevel", 4);
            store.SetInt("gold", 900);
        }

        // SetInt and SetString store a kind that fits the value, so the mismatch has to be made
        // behind the store's back, after its disposal has flushed the three good rows.
        StoreFiles.Execute(file, $"UPDATE prefs SET kind = '{kind}', value = {value} WHERE key = 'gold';");
        var log = new MemoryLog();

        string copy;
        using (var store = new SqlitePreferenceStore(file, log))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal("Ann", store.GetString("playerName"));
            Assert.Equal(4, store.GetInt("playerLevel"));
            Assert.Equal(150, store.GetInt("gold", 150));
            Assert.True(log.Contains($"WARN Preference store {file}: skipped a row it cannot read (key \"gold\": {problem})."), string.Join("\n", log.Lines));
            copy = Assert.IsType<string>(store.RepairCopyPath);
            Assert.True(log.Contains($"1 unreadable row(s) skipped, 2 setting(s) loaded; the file as it was is copied to {copy}."), string.Join("\n", log.Lines));
        }

        Assert.Contains(StoreFiles.Rows(copy), r => r.StartsWith("gold|" + kind + "|", StringComparison.Ordinal));
        // Nothing was set in the second session, so the missing gold row is the store's own
        // repair; the silent reopening below confirms that nothing is left to repair.
        Assert.Equal(["playerLevel|int|4", "playerName|string|Ann"], StoreFiles.Rows(file));
        var again = new MemoryLog();
        using var reopened = new SqlitePreferenceStore(file, again);
        Assert.Empty(again.Lines);
        Assert.Null(reopened.RepairCopyPath);
    }

    [Fact]
    public void TableOfAnotherMaker_WithNullKeysKindsAndValuesAndARepeatedKey_LoadsTheGoodRows_AndIsRebuiltWritable()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");

        // Same columns, no constraints: nothing stops empty fields or a key named twice.
        StoreFiles.Execute(
            file,
            "CREATE TABLE prefs (key, kind, value); INSERT INTO prefs VALUES " +
            "(NULL, 'int', 1), ('gold', NULL, 5), ('noAds', 'int', NULL), (7, 'int', 7), ('playerName', 'string', 'Ann'), " +
            "('playerLevel', 'int', 3), ('playerName', 'string', 'Bob');");
        var log = new MemoryLog();

        string copy;
        using (var store = new SqlitePreferenceStore(file, log))
        {
            Assert.Null(store.MovedAsidePath);
            // Two rows name playerName and the one inserted first wins: Ann loads, Bob is reported
            // as a second row of the same key.
            Assert.Equal("Ann", store.GetString("playerName"));
            Assert.Equal(3, store.GetInt("playerLevel"));
            Assert.False(store.HasKey("gold"));
            Assert.False(store.HasKey("noAds"));
            Assert.False(store.HasKey("7"));
            string[] expected =
            [
                "(no key)",
                "(key \"gold\": no kind)",
                "(key \"noAds\": no value)",
                "(a key that is not text)",
                "(key \"playerName\": a second row of the same key)",
            ];
            foreach (string problem in expected)
            {
                Assert.True(log.Contains($"Preference store {file}: skipped a row it cannot read {problem}."), problem + "\n" + string.Join("\n", log.Lines));
            }

            copy = Assert.IsType<string>(store.RepairCopyPath);
            store.SetInt("gold", 200);
            store.Flush();
            Assert.Equal(0, store.PendingChangeCount);
        }

        // Two rows loaded and five were skipped, so 7 rows here show that the copy was taken
        // before any were dropped.
        Assert.Equal(7, StoreFiles.Rows(copy).Length);
        Assert.Equal(["gold|int|200", "playerLevel|int|3", "playerName|string|Ann"], StoreFiles.Rows(file));
        using var reopened = new SqlitePreferenceStore(file);
        Assert.Equal(200, reopened.GetInt("gold"));
    }
}
