/*
 * Runs the game as a child process under a virtual display and checks the window size it opens
 * with and the one it leaves in the preference store. The two helpers open the same prefs.db the
 * child uses, through its data directory: one seeds it before the run, the other reads it after
 * the child has exited. The first theory starts from a saved size, the second resizes the live
 * window with xdotool. Each case works in its own temporary directory, which is deleted even when
 * an assertion fails.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>
/// A saved window size opens and is saved within the screen (the virtual display's 1280×720) and the window's minimum
/// of 480×270, whatever the store held or the window was dragged to.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class WindowSizeTests
{
    [Theory]
    [InlineData(99999, 99999, 1280, 720)]
    [InlineData(100, 50, 480, 270)]
    [InlineData(800, 600, 800, 600)]
    public void SavedSize_OpensWithinTheScreenAndTheMinimum_AndTheFittedSizeIsSaved(int savedWidth, int savedHeight, int width, int height)
    {
        // A missing xvfb-run fails the test with the install hint, whereas the xdotool theory
        // below is skipped when its tool is missing.
        Assert.True(GameExecutable.FindXvfbRun() is not null, GameExecutable.XvfbInstallHint);
        var dir = Directory.CreateTempSubdirectory("dashline-window-size-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            WriteSize(data, savedWidth, savedHeight);
            string shot = Path.Combine(dir.FullName, "shot.png");

            var (code, stdout, stderr) = GameExecutable.RunUnderXvfb("--scene", "showcase", "--quit-after", "1", "--data-dir", data, "--screenshot", shot);

            Assert.True(code == 0, $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}");
            var image = ImageCodec.Decode(File.ReadAllBytes(shot));
            // The screenshot gives the size the window really had, independently of what the store
            // says.
            Assert.Equal((width, height), (image.Width, image.Height));
            // The child must have replaced the seeded values: 99999×99999 has to come back as
            // 1280×720.
            Assert.Equal((width, height), ReadSize(data));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [XdotoolTheory]
    [InlineData(5000, 5000, 1280, 720)]
    [InlineData(100, 100, 480, 270)]
    public void WindowResized_IsSavedWithinTheScreenAndTheMinimum(int toWidth, int toHeight, int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("dashline-window-resize-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            // The search with --sync waits until the window exists, so the resize cannot be sent
            // too early.
            string driver = $$"""
                exec >/dev/null 2>&1
                WID=$(xdotool search --sync --name '^Dashline$' | head -1)
                xdotool windowsize "$WID" {{toWidth}} {{toHeight}}
                """;

            // The run lasts longer than in the theory above because the driver has to find and
            // resize the window before the game quits.
            var (code, stdout, stderr) = GameExecutable.RunUnderXvfbWithDriver(driver, "--scene", "showcase", "--quit-after", "3", "--data-dir", data);

            Assert.True(code == 0, $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}");
            Assert.Equal((width, height), ReadSize(data));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void WriteSize(string data, int width, int height)
    {
        // The child has not run yet, so the data directory must be made before the store can be
        // opened in it.
        Directory.CreateDirectory(data);
        using var prefs = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), NullLog.Instance);
        prefs.SetInt(RaylibBackend.WidthKey, width);
        prefs.SetInt(RaylibBackend.HeightKey, height);
        // The values have to be on disk before the child process opens the same database.
        prefs.Flush();
    }

    private static (int Width, int Height) ReadSize(string data)
    {
        using var prefs = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), NullLog.Instance);
        // The fallback of −1 matches no expected size, so a key that was never saved fails the
        // comparison.
        return (prefs.GetInt(RaylibBackend.WidthKey, -1), prefs.GetInt(RaylibBackend.HeightKey, -1));
    }
}
