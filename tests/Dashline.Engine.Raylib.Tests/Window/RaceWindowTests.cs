using System.Text.Json;
using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>
/// The first level played in a real window under a virtual display, with xdotool holding the mouse button or Space.
/// Each run waits for the race manager's "Race started" log line, holds, and leaves with Esc; the quit report then
/// says how far the player's runner got.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class RaceWindowTests
{
    [XdotoolFact]
    public void Lvl01_RunnerRunsWhileTheMouseOrSpaceIsHeld_StopsWhenReleased_AndEscClosesTheWindow()
    {
        // Held for 2 s, then Esc while still held.
        var mouse = PlayLvl01("""
            xdotool mousedown 1
            sleep 2
            xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
            sleep 0.3
            xdotool mouseup 1
            """);

        // Held for 1 s, released, Esc 2 s later: a runner that did not stop would have run 3 s, beyond the first.
        var space = PlayLvl01("""
            xdotool keydown space
            sleep 1
            xdotool keyup space
            sleep 2
            xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
            """);

        Assert.True(mouse > 3f, $"with the mouse button held for 2 s the runner ran {mouse:F2} m");
        Assert.True(space > 1.5f, $"with Space held for 1 s the runner ran {space:F2} m");
        Assert.True(space < mouse * 0.85f, $"held 1 s of 3 the runner ran {space:F2} m, held 2 s of 2 it ran {mouse:F2} m: it did not stop on release");
    }

    // Runs lvl01 with the hold script started once the race is on; returns the player's distance from the quit report.
    private static float PlayLvl01(string hold)
    {
        var dir = Directory.CreateTempSubdirectory("dashline-race-window-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            string log = Path.Combine(data, "dashline.log");
            string driver = $$"""
                exec >/dev/null 2>&1
                for i in $(seq 600); do grep -q 'Race started' '{{log}}' && break; sleep 0.05; done
                WID=$(xdotool search --sync --name '^Dashline$' | head -1)
                xdotool windowfocus "$WID"; xdotool mousemove 640 420
                sleep 0.2
                {{hold}}
                """;
            var (code, stdout, stderr) = GameExecutable.RunUnderXvfbWithDriver(
                driver, "--scene", "lvl01", "--report", "--seed", "1", "--quit-after", "40", "--data-dir", data);

            string context = $"exit code {code}\nstdout: {stdout}\nstderr: {stderr}\nlog:\n{(File.Exists(log) ? File.ReadAllText(log) : "(none)")}";
            Assert.True(code == 0, context);
            Assert.DoesNotContain("ALSA lib", stderr);
            Assert.DoesNotContain("WARNING: AUDIO", stderr);
            string? report = stdout.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            Assert.True(report is not null, "no quit report\n" + context);
            using var json = JsonDocument.Parse(report);
            Assert.True(json.RootElement.GetProperty("gameTime").GetDouble() < 39.0, "the game ended on --quit-after, not on Esc\n" + context);
            foreach (var runner in json.RootElement.GetProperty("runners").EnumerateArray())
            {
                if (runner.GetProperty("tag").GetString() == "Player")
                {
                    return (float)runner.GetProperty("distance").GetDouble();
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
