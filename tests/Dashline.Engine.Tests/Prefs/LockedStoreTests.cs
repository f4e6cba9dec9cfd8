/*
 * Checks that a preference store loses no change when its file is locked or its side file is
 * damaged. A store that can read but not write keeps changes in memory, saves them to the side
 * file when disposed, and the next store on that path merges them and removes the side file. A
 * store that cannot even read starts from defaults and retries the opening at a later flush. The
 * lock lives as long as the holder connection's transaction, so the nesting and order of the using
 * scopes decide what each store meets.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Tests.Storage;

namespace Dashline.Engine.Tests.Prefs;

/// <summary>
/// Another program holding the store file: a second connection takes an exclusive lock. The tests wait only as
/// long as the store's own (shortened) timeouts.
/// </summary>
public class LockedStoreTests
{
    /// <summary>
    /// The expected log lines quote these values: 50 ms for a flush or an opening, 100 ms for the
    /// last attempt at quit. Changing one means changing the messages in the tests too.
    /// </summary>
    private static readonly PreferenceStoreOptions s_short = new()
    {
        BusyTimeout = TimeSpan.FromMilliseconds(50),
        QuitTimeout = TimeSpan.FromMilliseconds(100),
    };

    [Fact]
    public void WriteLockHeld_StartLoads_ChangesGoToTheSideFileAtQuit_AndTheNextStartMergesThem()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetInt("gold", 100);
            store.SetString("playerName", "Ann");
            store.SetInt("Music", 1);
        }

        var log = new MemoryLog();
        string side;
        using (var holder = StoreFiles.Open(file))
        {
            // The store keeps a write-ahead log, under which an exclusive transaction blocks other
            // writers but not readers. That is why the store below still loads gold as 100.
            StoreFiles.Execute(holder, "BEGIN EXCLUSIVE;");
            using (var store = new SqlitePreferenceStore(file, log, s_short))
            {
                side = store.PendingFilePath;
                Assert.True(store.IsLoaded);
                Assert.Equal(100, store.GetInt("gold"));
                store.SetInt("gold", 165);
                store.SetString("playerName", "Bo");
                store.DeleteKey("Music");

                // This flush gives up after the busy timeout without throwing. The deletion counts
                // as a change like the two sets, hence 3.
                store.Flush();
                Assert.Equal(3, store.PendingChangeCount);
                Assert.True(log.Contains($"WARN Preference store {file} is locked by another program (waited 50 ms); 3 change(s) kept in memory for the next flush."), string.Join("\n", log.Lines));
            }

            // Disposing the store wrote this line, so it can be checked only after the inner scope
            // ends. The holder must still be open at that point, or the quit would reach the
            // database and leave no side file.
            Assert.True(log.Contains($"WARN Preference store {file} could not be written at quit (locked by another program, waited 100 ms); 3 change(s) saved to {side}, merged at the next start."), string.Join("\n", log.Lines));
            Assert.True(File.Exists(side));
        }

        var next = new MemoryLog();
        // Closing the holder ended its transaction, so the file is writable again. The merge
        // belongs to the opening itself: no flush is called here, yet no change is pending.
        using (var store = new SqlitePreferenceStore(file, next))
        {
            Assert.Equal(165, store.GetInt("gold"));
            Assert.Equal("Bo", store.GetString("playerName"));
            Assert.False(store.HasKey("Music"));
            Assert.Equal(0, store.PendingChangeCount);
            Assert.True(next.Contains($"INFO Preference store {file}: merged 3 change(s) an earlier run saved in {side}."), string.Join("\n", next.Lines));
            Assert.True(next.Contains($"INFO Preference store {file}: removed {side}; its changes are in the store now."), string.Join("\n", next.Lines));
        }

        Assert.False(File.Exists(side));
        Assert.Equal(["gold|int|165", "playerName|string|Bo"], StoreFiles.Rows(file));
    }

    [Fact]
    public void FileLockedEvenForReading_StartsFromDefaults_AndOpensAtTheFirstFlushAfterTheLockIsGone()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetInt("gold", 100);
            store.SetString("playerName", "Ann");
        }

        // Without a write-ahead log an exclusive lock keeps readers out too.
        StoreFiles.Execute(file, "PRAGMA journal_mode=DELETE;");
        var log = new MemoryLog();
        using var holder = StoreFiles.Open(file);
        StoreFiles.Execute(holder, "BEGIN EXCLUSIVE;");
        using var locked = new SqlitePreferenceStore(file, log, s_short);

        Assert.False(locked.IsLoaded);
        Assert.Equal(150, locked.GetInt("gold", 150));
        Assert.True(log.Contains($"WARN Preference store {file} is locked by another program (waited 50 ms); starting from defaults, changes are kept in memory and it is opened again at the next flush."), string.Join("\n", log.Lines));
        locked.SetInt("gold", 215);
        locked.SetInt("playerLevel", 2);
        // The lock is still held, so the attempt to open fails again and both changes must stay
        // pending.
        locked.Flush();
        Assert.False(locked.IsLoaded);
        Assert.Equal(2, locked.PendingChangeCount);

        StoreFiles.Execute(holder, "ROLLBACK;");
        // One flush now does everything that was put off: it opens the file, loads gold 100 and
        // playerName Ann, lays the pending gold 215 and playerLevel 2 over them, and writes the
        // result.
        locked.Flush();

        Assert.True(locked.IsLoaded);
        Assert.Equal(0, locked.PendingChangeCount);
        Assert.Equal("Ann", locked.GetString("playerName"));
        Assert.Equal(215, locked.GetInt("gold"));
        Assert.True(log.Contains($"INFO Preference store {file} is open now: 2 setting(s) loaded, 2 change(s) made meanwhile take precedence."), string.Join("\n", log.Lines));
        Assert.Equal(["gold|int|215", "playerLevel|int|2", "playerName|string|Ann"], StoreFiles.Rows(file));
    }

    /// <summary>
    /// The first content breaks off in the middle of the JSON; the second is well-formed, but its
    /// \"int\" holds text. Changes are numbered from 1 in the message.
    /// </summary>
    [Theory]
    [InlineData("{\"changes\": [{\"key\": \"gold\"", "it is not JSON")]
    [InlineData("{\"changes\": [{\"key\": \"gold\", \"int\": \"many\"}]}", "change 1 is neither")]
    public void DamagedSideFile_IsMovedAsideAndLogged_AndTheStoreOpensWithoutIt(string content, string problem)
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        using (var store = new SqlitePreferenceStore(file))
        {
            store.SetInt("gold", 100);
        }

        File.WriteAllText(file + ".pending", content);
        var log = new MemoryLog();
        using var reopened = new SqlitePreferenceStore(file, log);

        Assert.Equal(100, reopened.GetInt("gold"));
        Assert.False(File.Exists(file + ".pending"));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith($"WARN Preference store {file}: {file}.pending is unreadable ({problem}", line, StringComparison.Ordinal);
        // The path of the moved file is cut out of the log line: 10 is the length of \" moved to
        // \", and ^1 drops the closing character. LastIndexOf keeps an earlier match in the line
        // from being taken.
        string aside = line[(line.LastIndexOf(" moved to ", StringComparison.Ordinal) + 10)..^1];
        Assert.Equal(content, File.ReadAllText(aside));
    }
}
