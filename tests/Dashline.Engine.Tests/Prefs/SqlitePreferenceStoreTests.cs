/*
 * Exercises SqlitePreferenceStore against real files in temporary folders: when changes become
 * visible and reach the disk, how kinds are kept apart, and what happens to a file that cannot be
 * used. Most checks write through one store, dispose it, and read through a second one on the same
 * path, because a read from the first could be answered from memory. Files that are not a usable
 * store are prepared as raw bytes or with a direct SQLite connection. These must end up moved
 * aside with their content unchanged, leaving a working store in their place.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Dashline.Engine.Tests.Prefs;

public class SqlitePreferenceStoreTests
{
    [Fact]
    public void Writes_AreVisibleAtOnceAndPersistAfterFlushAndReopen()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetInt("Coins", 250);
            store.SetString("PlayerName", "Ann");
            store.SetInt("Unlocked", 1);
            // Set and deleted before any flush, so the key must be absent at once and must not
            // turn up as a row after reopening.
            store.DeleteKey("Unlocked");

            Assert.Equal(250, store.GetInt("Coins"));
            Assert.Equal("Ann", store.GetString("PlayerName"));
            Assert.False(store.HasKey("Unlocked"));
            store.Flush();
            Assert.Equal(0, store.PendingChangeCount);
        }

        using var reopened = new SqlitePreferenceStore(file);
        Assert.Equal(250, reopened.GetInt("Coins"));
        Assert.Equal("Ann", reopened.GetString("PlayerName"));
        Assert.False(reopened.HasKey("Unlocked"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Equal("none", reopened.GetString("AlsoMissing", "none"));
    }

    [Fact]
    public void Writes_WithoutFlush_AreNotOnDisk()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var first = new SqlitePreferenceStore(file))
        {
            first.SetInt("Coins", 1);
            first.Flush();
            // From here memory and disk differ: 2 and a Skin in the first store, 1 and no Skin in
            // the file. The second store is opened inside this scope because disposing the first
            // would flush both changes.
            first.SetInt("Coins", 2);
            first.SetString("Skin", "red");

            // A second store on the same file sees only what was flushed.
            using var other = new SqlitePreferenceStore(file);
            Assert.Equal(1, other.GetInt("Coins"));
            Assert.False(other.HasKey("Skin"));
        }
    }

    [Fact]
    public void Dispose_FlushesPendingChanges()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            // No Flush call follows; leaving the scope is what has to write the value.
            store.SetInt("Coins", 5);
        }

        using var reopened = new SqlitePreferenceStore(file);
        Assert.Equal(5, reopened.GetInt("Coins"));
    }

    [Fact]
    public void DeletedKey_CanBeWrittenAsTheOtherKindAndThatSurvivesReopen()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetInt("Level", 3);
            store.Flush();
            // The deletion is required: setting a string over an integer throws
            // PreferenceKindException. The flush before it puts an integer row on disk, so the
            // second flush has to replace the kind along with the value.
            store.DeleteKey("Level");
            store.SetString("Level", "lvl03");
            store.Flush();
        }

        using var reopened = new SqlitePreferenceStore(file);
        Assert.Equal("lvl03", reopened.GetString("Level"));
    }

    [Fact]
    public void Values_KeepTheirExactKindAndContent()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        // Quotes, a semicolon and a DROP TABLE would break or change a statement built by joining
        // strings, and the accented letters would expose a wrong text encoding.
        string tricky = "0042 'quoted' \"; DROP TABLE prefs; -- ünïcödé";
        using (var store = new SqlitePreferenceStore(file))
        {
            // Were this text treated as a number anywhere on the way, it would come back as \"42\"
            // without its leading zeros.
            store.SetString("numeric-looking", "0042");
            store.SetString("tricky", tricky);
            store.SetString("empty", string.Empty);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.Flush();
        }

        using var reopened = new SqlitePreferenceStore(file);
        Assert.Equal("0042", reopened.GetString("numeric-looking"));
        Assert.Equal(tricky, reopened.GetString("tricky"));
        Assert.Equal(string.Empty, reopened.GetString("empty", "default"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
    }

    [Fact]
    public void KindMismatch_IsAClearErrorBeforeAndAfterReopen()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetInt("Coins", 10);
            store.SetString("PlayerName", "Ann");

            var read = Assert.Throws<PreferenceKindException>(() => store.GetString("Coins"));
            Assert.Equal("Coins", read.Key);
            Assert.Equal("Preference 'Coins' holds an integer, not a string.", read.Message);
            Assert.Throws<PreferenceKindException>(() => store.SetString("Coins", "ten"));
            Assert.Throws<PreferenceKindException>(() => store.SetInt("PlayerName", 1));
            // The two refused writes must leave no trace, so the old value is still there and
            // still an integer.
            Assert.Equal(10, store.GetInt("Coins"));
        }

        using var reopened = new SqlitePreferenceStore(file);
        // The kind is saved with the value, so the mismatch is still detected by a store that
        // never saw the original SetString call.
        Assert.Throws<PreferenceKindException>(() => reopened.GetInt("PlayerName"));
        Assert.Equal("Ann", reopened.GetString("PlayerName"));
    }

    /// <summary>
    /// Three ways of being unreadable: random bytes, readable text that is no database, and a file
    /// that starts as a real database but ends too early. The seed is fixed, so the random bytes
    /// are the same in each run.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        return new TheoryData<string, byte[]>
        {
            { "garbage", garbage },
            { "text", "{\"Coins\": 12}"u8.ToArray() },
            { "truncated database", TruncatedDatabase() },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFile_IsMovedAsideKeptAndLogged_AndTheStoreStartsFromDefaults(string kind, byte[] content)
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        File.WriteAllBytes(file, content);
        var log = new MemoryLog();

        using (var store = new SqlitePreferenceStore(file, log))
        {
            Assert.NotNull(store.MovedAsidePath);
            // The bytes are compared, not just the existence of the file, because the moved file
            // is the user's one remaining copy of the data.
            Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
            Assert.StartsWith(file + ".corrupt-", store.MovedAsidePath, StringComparison.Ordinal);
            Assert.True(log.Contains("Preference store " + file + " was unreadable"), kind);
            Assert.True(log.Contains("moved to " + store.MovedAsidePath + "; starting from defaults"), kind);
            Assert.Equal(3, store.GetInt("Coins", 3));
            store.SetInt("Coins", 4);
        }

        using var reopened = new SqlitePreferenceStore(file, log);
        // The second opening shows that the replacement is a proper database: it is not moved
        // aside in turn, and the 4 written after the recovery is still there.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(4, reopened.GetInt("Coins"));
    }

    [Fact]
    public void CorruptFile_MovesItsWalAndShmWithIt()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        File.WriteAllBytes(file, "not a database at all, just some text long enough"u8.ToArray());
        // SQLite finds these companions by the main file's name. Left behind, they would sit
        // beside the new database created at the same path, and the moved file would lose its log.
        // The short byte patterns only serve to recognise them afterwards.
        File.WriteAllBytes(file + "-wal", new byte[] { 1, 2, 3 });
        File.WriteAllBytes(file + "-shm", new byte[] { 4, 5, 6 });

        using var store = new SqlitePreferenceStore(file, new MemoryLog());

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(store.MovedAsidePath + "-wal"));
        Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(store.MovedAsidePath + "-shm"));
    }

    [Fact]
    public void DatabaseWithAnotherPrefsTable_IsMovedAside()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        // The file is a valid database with a table of the expected name but other columns. Unlike
        // single bad rows, which are skipped, this makes the store set the whole file aside.
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00');";
            cmd.ExecuteNonQuery();
        }

        using var store = new SqlitePreferenceStore(file, new MemoryLog());

        Assert.NotNull(store.MovedAsidePath);
        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void FolderThatCannotHoldTheStore_IsAPreferenceStoreException()
    {
        using var temp = new TempFolder();

        // A file where the store's folder should be.
        File.WriteAllText(temp.File("blocker"), "x");

        // The parent in this path is a plain file, so the folder cannot be created. The failure
        // must surface as the store's own exception naming the file, and the blocking file must
        // still be there afterwards.
        var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(Path.Combine(temp.Path, "blocker", "prefs.db")));

        Assert.Contains("prefs.db", e.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(temp.File("blocker")));
    }

    /// <summary>
    /// Builds a store with enough data to span many pages, then returns its first 6144 bytes. The
    /// database header survives, so the damage shows only when the missing pages are needed or the
    /// size is checked.
    /// </summary>
    private static byte[] TruncatedDatabase()
    {
        using var temp = new TempFolder();
        string file = temp.File("full.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            for (int i = 0; i < 400; i++)
            {
                // 400 values of 200 characters make 80,000 bytes of text alone, which is above the
                // 16 * 4096 = 65,536 bytes demanded below.
                store.SetString("key" + i, new string((char)('a' + (i % 26)), 200));
            }
        }

        // Fold the journal into the main file, then keep only its first page and a half.
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The order matters: the checkpoint first moves the logged pages into the main file,
            // then the change of journal mode drops the log. Otherwise the bytes read below could
            // miss data that was still in the -wal file.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
            cmd.ExecuteNonQuery();
        }

        byte[] all = File.ReadAllBytes(file);
        // Guards the setup: if the data were not in the main file, the cut would remove too little
        // to count as damage.
        Assert.True(all.Length > 16 * 4096);
        return all[..(4096 * 3 / 2)];
    }
}
