/*
 * Kills a separate probe process while it flushes to a store, twenty times over on one file, and
 * checks after each kill that the database is intact and holds at least the last flush known to be
 * complete. The probe prints a number for a completed flush; RunAndKill reads these from its
 * output, kills it after a chosen count and a short spin, and returns the last number seen. The
 * file and the highest known flush carry over from run to run, so a later run also catches the
 * loss of earlier work.
 */
using System.Diagnostics;
using System.Globalization;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Dashline.Engine.Tests.Prefs;

public class PreferenceCrashTests
{
    private const int Kills = 20;

    [Fact]
    public void StoreKilledWhileFlushing_OpensIntactWithTheLastCompletedFlush()
    {
        using var temp = new TempFolder();
        string file = temp.File("prefs.db");
        // The fixed seed repeats the same counts and delays in each test run; the exact point of
        // the kill still depends on process timing.
        var random = new Random(20261201);
        int lastReported = 0;
        for (int run = 0; run < Kills; run++)
        {
            // Kill after a random number of completed flushes plus a random spin, so the kill lands at varied
            // points of the next transaction (or of start-up).
            int flushesBeforeKill = random.Next(0, 12);
            int spinMicroseconds = random.Next(0, 1500);
            int reported = RunAndKill(file, flushesBeforeKill, spinMicroseconds);
            lastReported = Math.Max(lastReported, reported);

            Assert.Equal("ok", IntegrityCheck(file));
            var log = new MemoryLog();
            using var store = new SqlitePreferenceStore(file, log);
            Assert.Null(store.MovedAsidePath);
            int stored = store.GetInt("flush");
            // More than the reported number is fine: a flush may have committed before its line
            // was printed or read. Less would mean that a completed flush was lost.
            Assert.True(stored >= lastReported, $"run {run}: the store holds flush {stored}, the child had completed {lastReported}");

            // Every key of a flush was written in the same transaction.
            Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), store.GetString("flush.text", "0"));
            // The stored number becomes the new floor, as it can be ahead of what the probe
            // reported and must survive the next kill as well.
            lastReported = stored;
        }

        Assert.True(lastReported > 0, "no flush ever completed");
    }

    private static int RunAndKill(string file, int flushesBeforeKill, int spinMicroseconds)
    {
        var start = new ProcessStartInfo(ProbePath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(file);
        using var child = new Process { StartInfo = start };
        int lastReported = 0;
        int linesSeen = 0;
        // With zero flushes asked for, the event starts out set, so the wait returns at once and
        // the kill can land during start-up.
        using var enough = new ManualResetEventSlim(flushesBeforeKill == 0);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                // Output events arrive on another thread, hence the Volatile and Interlocked
                // calls. The number is stored before the event is set, so the waiting thread sees
                // a value at least that recent.
                Volatile.Write(ref lastReported, n);
                if (Interlocked.Increment(ref linesSeen) >= flushesBeforeKill)
                {
                    enough.Set();
                }
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        try
        {
            Assert.True(enough.Wait(TimeSpan.FromSeconds(30)) || child.HasExited, "the probe produced no flushes");
            if (child.HasExited)
            {
                Assert.Fail($"the probe stopped by itself (exit code {child.ExitCode}): {child.StandardError.ReadToEnd()}");
            }

            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMilliseconds * 1000 < spinMicroseconds)
            {
                Thread.SpinWait(20);
            }

            // The number read last before the kill is the last flush known to be complete.
            int reported = Volatile.Read(ref lastReported);
            child.Kill();
            child.WaitForExit();
            return reported;
        }
        finally
        {
            // Reached with a live child when an assertion above fails; without the kill the probe
            // would go on writing to a file in the folder about to be removed.
            if (!child.HasExited)
            {
                child.Kill();
                child.WaitForExit();
            }
        }
    }

    private static string ProbePath()
    {
        string dir = AppContext.BaseDirectory;
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "PrefsCrashProbe.exe" : "PrefsCrashProbe");
        Assert.True(File.Exists(exe), $"the crash probe was not built beside the tests ({exe})");
        return exe;
    }

    /// <summary>
    /// Returns \"ok\" for a sound database, otherwise the first problem found. Pooling is off so
    /// that disposal really closes the file before the store opens it. If the kill came before the
    /// probe created the file, opening it here makes an empty database, which passes.
    /// </summary>
    private static string IntegrityCheck(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }
}
