/*
 * Checks the development log through the files it leaves and the text it sends to a writer
 * standing in for stderr. Each test works in its own temporary folder, and those that compare
 * whole lines also pass a fixed clock. Where a test reads the log files back, it disposes the log
 * first. The cases cover line format, rotation to a ".1" file, the fallback when the file cannot
 * be written, parallel writers and oversized messages.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Tests.Storage;

namespace Dashline.Engine.Tests.Logging;

public class DevLogTests
{
    /// <summary>
    /// The 125 milliseconds and the UTC kind produce the ".125Z" in the expected lines.
    /// </summary>
    private static readonly DateTime s_fixedTime = new(2026, 12, 1, 9, 30, 0, 125, DateTimeKind.Utc);

    [Fact]
    public void Lines_AreTimestampedLevelledAndOnePerCall()
    {
        using var temp = new TempFolder();
        // The test does not create the "state" folder, so the log has to make it.
        string file = Path.Combine(temp.Path, "state", "dashline.log");
        var err = new StringWriter();
        using (var log = new DevLog(file, verbose: false, err, utcNow: () => s_fixedTime))
        {
            log.Info("Host starting.");
            // Inner line breaks become " | " and trailing ones are dropped, which keeps one call
            // to one line in the file.
            log.Warn("two\nlines\r\n");
            log.Error("failed");
        }

        Assert.Equal(
            new[]
            {
                "2026-12-01T09:30:00.125Z INFO Host starting.",
                "2026-12-01T09:30:00.125Z WARN two | lines",
                "2026-12-01T09:30:00.125Z ERROR failed",
            },
            File.ReadAllLines(file));
        Assert.Equal(string.Empty, err.ToString());
    }

    [Fact]
    public void Verbose_CopiesLinesToStderr()
    {
        using var temp = new TempFolder();
        var err = new StringWriter();
        using var log = new DevLog(temp.File("dashline.log"), verbose: true, err, utcNow: () => s_fixedTime);

        log.Info("hello");

        // Read while the log is still open, so the copy must not wait for disposal.
        Assert.Equal("2026-12-01T09:30:00.125Z INFO hello" + Environment.NewLine, err.ToString());
    }

    [Fact]
    public void FileAboveTheLimit_IsRotatedToDotOne()
    {
        using var temp = new TempFolder();
        string file = temp.File("dashline.log");
        using (var log = new DevLog(file, false, new StringWriter(), maxBytes: 200, utcNow: () => s_fixedTime))
        {
            for (int i = 0; i < 10; i++)
            {
                log.Info("line " + i + " " + new string('x', 20));
            }
        }

        // One line is ~57 bytes: the file is rotated once it reaches 200, and "<file>.1" holds the lines just before.
        var numbers = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file)).Select(l => int.Parse(l.Split(' ')[3])).ToArray();
        Assert.Equal(Enumerable.Range(10 - numbers.Length, numbers.Length), numbers);
        Assert.InRange(numbers.Length, 5, 9);
        Assert.InRange(new FileInfo(file).Length, 1, 200 + 60);
        // Lines are written whole, so a file may pass the limit by up to one line: three lines of
        // about 58 bytes stay below 200 and the fourth ends near 232.
        Assert.InRange(new FileInfo(file + ".1").Length, 200, 200 + 60);
    }

    [Fact]
    public void ExistingLargeFile_IsRotatedOnOpen()
    {
        using var temp = new TempFolder();
        string file = temp.File("dashline.log");
        File.WriteAllText(file, new string('o', 500));
        // No clock is passed here, so the check below looks only at the end of the line.
        using (var log = new DevLog(file, false, new StringWriter(), maxBytes: 200))
        {
            log.Info("fresh");
        }

        // The old content is moved whole, although it is already above the limit.
        Assert.Equal(500, new FileInfo(file + ".1").Length);
        Assert.EndsWith("INFO fresh", File.ReadAllText(file).TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void UnwritableFile_FallsBackToStderrOnceAndNeverThrows()
    {
        using var temp = new TempFolder();

        // A file stands where the log's folder should be.
        File.WriteAllText(temp.File("blocker"), "x");
        var err = new StringWriter();
        using var log = new DevLog(Path.Combine(temp.Path, "blocker", "dashline.log"), verbose: false, err, utcNow: () => s_fixedTime) { AppName = "Dashline" };

        log.Info("first");
        log.Warn("second");

        var lines = err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One notice plus both messages, even though verbose is off: stderr takes the lines the
        // file cannot, and the notice is not repeated.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Dashline: cannot write the development log", lines[0], StringComparison.Ordinal);
        Assert.Equal("2026-12-01T09:30:00.125Z INFO first", lines[1]);
        Assert.Equal("2026-12-01T09:30:00.125Z WARN second", lines[2]);
    }

    [Fact]
    public void ManyThreads_WriteWholeLines()
    {
        using var temp = new TempFolder();
        string file = temp.File("dashline.log");
        using (var log = new DevLog(file, false, new StringWriter()))
        {
            // Eight threads with 200 lines each give the 1600 lines expected below. Their order is
            // left open; the pattern only proves that no line was torn or mixed with another.
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++)
                {
                    log.Info($"thread {t} line {i}");
                }
            });
        }

        var lines = File.ReadAllLines(file);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+Z INFO thread \d line \d+$", l));
    }

    [Fact]
    public void HugeMessage_IsCutToALineOfAtMost2000Characters_SoRotationStillBoundsTheFiles()
    {
        using var temp = new TempFolder();
        string file = temp.File("dashline.log");
        // The length is 11 + 3 + 10,000,000 = 10,000,014 characters, the figure the cut line has
        // to report.
        string huge = "bad value: " + new string('\n', 3) + new string('9', 10_000_000);
        using (var log = new DevLog(file, false, new StringWriter(), maxBytes: 4096, utcNow: () => s_fixedTime))
        {
            for (int i = 0; i < 4; i++)
            {
                log.Warn(huge);
            }

            log.Info("after");
        }

        var lines = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file)).ToArray();
        Assert.Equal("2026-12-01T09:30:00.125Z INFO after", lines[^1]);
        string cut = lines[^2];
        Assert.StartsWith("2026-12-01T09:30:00.125Z WARN bad value:  |  |  | 999", cut, StringComparison.Ordinal);
        Assert.EndsWith("9… [cut, 10,000,014 characters in all]", cut, StringComparison.Ordinal);
        // Takes off the prefix and the cut notice, so what remains is the kept text. It is
        // measured after each line break has grown to " | ", while the reported total counts the
        // message as it was passed in.
        Assert.Equal(DevLog.MaxMessageLength, cut.Length - "2026-12-01T09:30:00.125Z WARN ".Length - "… [cut, 10,000,014 characters in all]".Length);
        // The extra 2100 bytes leave room for one cut line past the limit.
        Assert.InRange(new FileInfo(file).Length, 1, 4096 + 2100);
        Assert.InRange(new FileInfo(file + ".1").Length, 1, 4096 + 2100);
    }
}
