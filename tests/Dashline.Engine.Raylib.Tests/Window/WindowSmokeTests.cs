/*
 * Starts the real game executable and judges it from outside, by its exit code, its output streams
 * and the files it leaves. Two tests run the showcase under a virtual display, one with a
 * screenshot that must show a lit scene and one with a path that cannot be written. The others
 * change the display variables to check the errors for a missing or unreachable display and that
 * headless mode needs none. The class belongs to the virtual display collection, so its runs do
 * not overlap with the other window tests. The tests that write files each use their own temporary
 * directory and delete it at the end.
 */
using Dashline.Engine.Imaging;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

[Collection(VirtualDisplayCollection.Name)]
public class WindowSmokeTests
{
    [Fact]
    public void Showcase_UnderAVirtualDisplay_SavesAWindowSizedScreenshotThatIsNotBlank()
    {
        Assert.True(GameExecutable.FindXvfbRun() is not null, GameExecutable.XvfbInstallHint);
        var dir = Directory.CreateTempSubdirectory("dashline-window-");
        try
        {
            // The shots folder is not created here, so the game has to create it for the
            // screenshot to be saved.
            string shot = Path.Combine(dir.FullName, "shots", "shot.png");
            var (code, stdout, stderr) = GameExecutable.RunUnderXvfb(
                "--scene", "showcase", "--quit-after", "3", "--seed", "7", "--data-dir", Path.Combine(dir.FullName, "data"), "--screenshot", shot);

            Assert.True(code == 0, $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}");
            Assert.True(File.Exists(shot), $"no screenshot at {shot}\nstderr: {stderr}");
            var image = ImageCodec.Decode(File.ReadAllBytes(shot));
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

            // A blank or single-colour frame has a handful of colours; the lit scene has hundreds.
            var colours = new HashSet<uint>();
            var counts = new Dictionary<uint, int>();
            // Every fourth pixel in both directions is enough for the statistics: 320 × 180, or
            // 57,600 samples, from a 1280×720 frame.
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    // Quantised to 5 bits per channel so that noise-free gradients still count as few colours.
                    uint c = image.GetPixel(x, y);
                    // Keeps the top five bits of each of the three upper bytes and drops the
                    // lowest byte: 0xFF8000FF gives 31, 16 and 0, packed as 31·1024 + 16·32 + 0 =
                    // 32256.
                    uint q = ((c >> 27) << 10) | (((c >> 19) & 31) << 5) | ((c >> 11) & 31);
                    colours.Add(q);
                    counts[q] = counts.GetValueOrDefault(q) + 1;
                }
            }

            Assert.True(colours.Count >= 100, $"only {colours.Count} distinct colours: the frame looks blank");
            int samples = (image.Width / 4) * (image.Height / 4);
            // Many distinct colours could still sit in a small corner, so the commonest one must
            // also stay below half of the samples, 28,800 here.
            Assert.True(counts.Values.Max() < samples / 2, "one colour covers half the frame");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // raylib's complaint about the file it could not write goes to the development log, not into the report on stdout.
    [Fact]
    public void ScreenshotThatCannotBeWritten_ExitsWithOne_SayingSoOnStderr_AndStdoutHoldsOnlyTheReport()
    {
        Assert.True(GameExecutable.FindXvfbRun() is not null, GameExecutable.XvfbInstallHint);
        var dir = Directory.CreateTempSubdirectory("dashline-window-");
        try
        {
            // A folder where the picture should go: no one, root included, can write a file there.
            string shot = Path.Combine(dir.FullName, "taken.png");
            Directory.CreateDirectory(shot);
            string data = Path.Combine(dir.FullName, "data");

            var (code, stdout, stderr) = GameExecutable.RunUnderXvfb("--scene", "showcase", "--quit-after", "1", "--report", "--data-dir", data, "--screenshot", shot);

            // The run itself succeeds and still prints its report; only the exit code and stderr
            // tell of the lost screenshot.
            Assert.True(code == 1, $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}");
            Assert.Contains($"Dashline: the screenshot could not be written to {shot}", stderr, StringComparison.Ordinal);
            // Whoever reads the report parses stdout, so a single stray log line there makes this
            // fail.
            string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            using (var report = System.Text.Json.JsonDocument.Parse(line))
            {
                Assert.Equal("showcase", report.RootElement.GetProperty("scene").GetString());
            }

            // There must be exactly one log file in the data directory, and raylib's warning about
            // the path must be in it.
            string log = File.ReadAllText(Assert.Single(Directory.GetFiles(data, "*.log")));
            Assert.Contains($"WARN raylib: FILEIO: [{shot}]", log, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void NoDisplay_ExitsWithOneLineThatSuggestsHeadless()
    {
        // Wayland's variable is cleared along with X11's, so a desktop session on the test machine
        // cannot lend the child its display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, stdout, stderr) = GameExecutable.RunWithEnvironment(env, "--scene", "showcase", "--quit-after", "1");

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        // The whole line is compared, and it must be the only one on stderr, so a stack trace or
        // library noise beside it fails the test.
        Assert.Equal("Dashline: no display found (DISPLAY is not set); run with --headless to play without a window.", line);
    }

    [Fact]
    public void UnreachableDisplay_ExitsWithTheMessage_InsteadOfCrashing()
    {
        // Display 87 has no server on this machine (an Xvfb started by xvfb-run -a picks the first free number from 99).
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":87", ["WAYLAND_DISPLAY"] = null };
        // DISPLAY is set this time, so the check for a missing variable passes and the failure
        // comes from trying to connect.
        var (code, stdout, stderr) = GameExecutable.RunWithEnvironment(env, "--quit-after", "1");

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, stdout);
        Assert.Contains("Dashline: cannot open display ':87'; run with --headless to play without a window.", stderr);
    }

    [Fact]
    public void Headless_NeedsNoDisplay()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // The environment and scene are those of the test without a display; only --headless
        // differs, so the exit code of 0 is due to that flag.
        var (code, _, stderr) = GameExecutable.RunWithEnvironment(env, "--headless", "--scene", "showcase", "--quit-after", "1");

        Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
    }
}
