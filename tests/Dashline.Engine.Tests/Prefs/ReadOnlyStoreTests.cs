/*
 * Covers stores that can be read but not written, either because the options ask for it or because
 * the folder refuses writes. In both cases the saved values load and changes stay in memory. At
 * quit they go to the side file, or an error is logged if that cannot be written either. The
 * folder case runs its reading in a separate probe process without write access, and the test
 * judges it by exit code and printed output.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Tests.Storage;

namespace Dashline.Engine.Tests.Prefs;

public class ReadOnlyStoreTests
{
    [Fact]
    public void StoreOpenedReadOnly_LoadsItsValues_KeepsChangesInMemory_AndSavesThemBesideIt()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetString("playerName", "Ann");
            store.SetInt("gold", 300);
        }

        var log = new MemoryLog();
        string side;
        using (var store = new SqlitePreferenceStore(file, log, new PreferenceStoreOptions { ReadOnly = true }))
        {
            side = store.PendingFilePath;
            Assert.True(store.IsReadOnly);
            Assert.Equal("Ann", store.GetString("playerName", "New Player"));
            Assert.True(log.Contains($"WARN Preference store {file} cannot be written (opened read-only on request); opened read-only with 2 setting(s), changes are kept in memory."), string.Join("\n", log.Lines));

            store.SetString("playerName", "Bo");
            store.Flush();
            Assert.Equal("Bo", store.GetString("playerName"));
            Assert.Equal(1, store.PendingChangeCount);
            Assert.True(log.Contains($"WARN Preference store {file} is read-only; 1 change(s) kept in memory."), string.Join("\n", log.Lines));
        }

        Assert.True(log.Contains($"WARN Preference store {file} could not be written at quit (read-only); 1 change(s) saved to {side}, merged at the next start."), string.Join("\n", log.Lines));
        // Must come before the next opening: it shows the read-only session left the file alone,
        // whereas the writable store below merges the side file and changes the name to Bo.
        Assert.Equal(["gold|int|300", "playerName|string|Ann"], StoreFiles.Rows(file));
        using var writable = new SqlitePreferenceStore(file);
        Assert.Equal("Bo", writable.GetString("playerName"));
    }

    public static TheoryData<bool> JournalLeftBehind() => new() { false, true };

    /// <summary>
    /// With false, the name is in the main file and no log remains. With true, \"Ann Lee\" exists
    /// only in the -wal file, so a reader that ignored the log would print \"Ann\".
    /// </summary>
    [UnwritableFolderTheory]
    [MemberData(nameof(JournalLeftBehind))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void StoreInAFolderTheUserCannotWrite_IsReadWithItsSavedName(bool journalLeftBehind)
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        string file = Path.Combine(folder, "prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetString("playerName", "Ann");
            store.Flush();
            if (journalLeftBehind)
            {
                // As after a crash: the last change only in the write-ahead log beside the file.
                store.SetString("playerName", "Ann Lee");
                store.Flush();
                // A second reader that closes last without folding the log into the file.
                using var keeper = StoreFiles.Open(file);
                // The query makes the connection really open the database and its log, since
                // SQLite puts that off until the first statement.
                StoreFiles.Execute(keeper, "SELECT count(*) FROM prefs;");
                SQLitePCL.raw.sqlite3_db_config(keeper.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
                // The store has to close while keeper is open: the last connection to close
                // normally folds the log into the file and deletes it. Keeper then closes last, at
                // the end of this block, with that step switched off, so the -wal file stays. The
                // outer using disposes the store a second time.
                store.Dispose();
            }
        }

        Assert.Equal(journalLeftBehind, File.Exists(file + "-wal"));
        var (exitCode, output) = UnwritableFolderTheoryAttribute.RunProbeWithoutWriteAccess(folder, "--read", file, "playerName");

        Assert.True(exitCode == 0, output);
        Assert.Contains("value: " + (journalLeftBehind ? "Ann Lee" : "Ann"), output, StringComparison.Ordinal);
        Assert.Contains("read-only: True", output, StringComparison.Ordinal);
        Assert.Contains($"log: WARN Preference store {file} cannot be written (", output, StringComparison.Ordinal);
        Assert.Contains("changes are kept in memory.", output, StringComparison.Ordinal);
        // The side file lies in the same unwritable folder, so saving there fails too, and the
        // quit is logged as ERROR instead of the WARN seen when the side file succeeds.
        Assert.Contains($"log: ERROR Preference store {file} could not be written at quit (read-only), nor could {file}.pending (", output, StringComparison.Ordinal);
    }
}
