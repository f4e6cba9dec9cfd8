using System.Text.Json;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>
/// The first level played in a real window under a virtual display, with xdotool holding the mouse button or Space
/// once the race manager's "Race started" log line appears. What the runs are judged by is the child's quit report:
/// the player's distance after a fixed amount of game time, so a slow machine (which only stretches the real time a
/// run takes) cannot change the verdict; no sleep measures anything.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class RaceWindowTests
{
    // The race starts 3 s into the level; the held run then has 4 s of game time to run.
    private const double QuitAfter = 7;

    [XdotoolFact]
    public void Lvl01_RunnerRunsWhileTheMouseOrSpaceIsHeld_StopsWhenReleased_AndEscPausesTheRace()
    {
        // Held until the run ends on its game time.
        var held = PlayLvl01("xdotool mousedown 1", QuitAfter);

        // Space pressed and let go at once: the runner starts, then stops for the rest of the run.
        var tapped = PlayLvl01("xdotool keydown space; sleep 0.2; xdotool keyup space", QuitAfter);

        // Esc while the race is on pauses it: the race's clock stops (the run then ends on real time) and the level stays.
        var escaped = PlayLvl01("xdotool keydown Escape; sleep 0.1; xdotool keyup Escape", 9);

        // Both ended on their game time, in the frame that reached it.
        Assert.InRange(held.GameTime, QuitAfter, QuitAfter + 0.1);
        Assert.InRange(tapped.GameTime, QuitAfter, QuitAfter + 0.1);

        // At most 5 m/s from standstill for 4 s: about 18 m when the hold starts with the race.
        Assert.True(held.Distance > 9f, $"with the mouse button held for the race's first 4 s the runner ran {held.Distance:F2} m");
        Assert.True(tapped.Distance > 0.02f, $"with Space tapped the runner did not start ({tapped.Distance:F3} m)");
        Assert.True(tapped.Distance < held.Distance * 0.5f, $"after a tap of Space the runner ran {tapped.Distance:F2} m of the {held.Distance:F2} m of a held run: it did not stop on release");
        Assert.Equal(new[] { "lvl01" }, escaped.Scenes);
        Assert.True(escaped.GameTime < 8.5, $"after Esc the race's clock ran on to {escaped.GameTime:F2} s of the run's 9");
    }

    // Runs lvl01 with the hold script started once the race is on; returns the player's distance (0 when the run
    // ended out of the race), the game time and the scenes shown, from the quit report.
    private static (float Distance, double GameTime, string[] Scenes) PlayLvl01(string hold, double quitAfter)
    {
        var dir = Directory.CreateTempSubdirectory("dashline-race-window-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            string log = Path.Combine(data, "dashline.log");
            string driver = $$"""
                exec >/dev/null 2>&1
                WID=$(xdotool search --sync --name '^Dashline$' | head -1)
                xdotool windowfocus "$WID"; xdotool mousemove 640 420
                for i in $(seq 1200); do grep -q 'Race started' '{{log}}' && break; sleep 0.02; done
                {{hold}}
                """;
            var (code, stdout, stderr) = GameExecutable.RunUnderXvfbWithDriver(
                driver, "--scene", "lvl01", "--report", "--seed", "1", "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);

            string context = $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}\nlog:\n{(File.Exists(log) ? File.ReadAllText(log) : "(none)")}";
            Assert.True(code == 0, context);
            Assert.DoesNotContain("ALSA lib", stderr);
            Assert.DoesNotContain("WARNING: AUDIO", stderr);
            string? report = stdout.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            Assert.True(report is not null, "no quit report\n" + context);
            using var json = JsonDocument.Parse(report);
            double gameTime = json.RootElement.GetProperty("gameTime").GetDouble();
            var scenes = json.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray();
            if (json.RootElement.GetProperty("scene").GetString() != "lvl01")
            {
                return (0f, gameTime, scenes);
            }

            foreach (var runner in json.RootElement.GetProperty("runners").EnumerateArray())
            {
                if (runner.GetProperty("tag").GetString() == "Player")
                {
                    return ((float)runner.GetProperty("distance").GetDouble(), gameTime, scenes);
                }
            }

            throw new Xunit.Sdk.XunitException("the report lists no player's runner\n" + context);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
