/*
 * Plays the game headless from an input script, with the autoplay option on for the races, and
 * checks the report, the preferences and the log it leaves. Run writes the script to a temporary
 * file, sets up the options, runs an EngineHost to its end and hands back all three; the caller
 * disposes the report. The tests cover a full visit with two races and a video, an exact replay
 * with the same seed, and a visit in which no ad fills.
 */
using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Resources;
using Dashline.Game.Economy;

namespace Dashline.Tests.Scenes;

public class ScriptedVisitTests
{
    // Entry → menu → a race → its result screen → another race → its result screen → menu, with a video watched in
    // the menu at the end; the races are run by the autoplay bot, the interstitials closed by the script.
    private const string Visit = """
        0.5 click Play Button
        +1 click Play Race
        +0 click Close Ad
        +0 click Continue
        +0 click Close Ad
        +0 click Menu
        +1 click Watch Video
        +5.5 click Close Ad
        +1 quit
        """;

    private static (JsonDocument Report, MemoryPreferenceStore Prefs, MemoryLog Log) Run(string script, int seed, params (string Key, int Value)[] settings)
    {
        // A new name for each run keeps tests that run at the same time from overwriting each
        // other's script.
        string path = Path.Combine(Path.GetTempPath(), $"dashline-visit-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, script);
        try
        {
            // Each run starts from an empty in-memory store, so two runs share no gold or records.
            // The settings go in before the host is built.
            var prefs = new MemoryPreferenceStore();
            foreach (var (key, value) in settings)
            {
                prefs.SetInt(key, value);
            }

            var log = new MemoryLog();
            var game = new DashlineGame();
            // The seed is marked as given so the run can be repeated, and QuitAfter bounds a run
            // whose script never reaches its own quit.
            var options = new HostOptions
            {
                Headless = true,
                Seed = seed,
                SeedGiven = true,
                QuitAfter = 900,
                Report = true,
                GameOptions = new Dictionary<string, string>
                {
                    [DashlineGame.AutoplayOption] = string.Empty,
                    [DashlineGame.InputScriptOption] = path,
                    [DashlineGame.NetworkOption] = "online",
                },
            };
            // Null means the options were accepted. Checking this first makes a bad option fail
            // here and not as a puzzling run.
            Assert.Null(game.CheckOptions(options));
            using var backend = new HeadlessBackend();
            var host = new EngineHost(options, game, backend, log, prefs);
            host.World.Resources = ResourceStore.ForExecutable();
            var output = new StringWriter();
            Assert.Equal(0, host.Run(output));
            // The whole output is parsed as one JSON document, so anything else printed to it
            // would fail the test.
            return (JsonDocument.Parse(output.ToString()), prefs, log);
        }
        finally
        {
            // The script file is removed even when an assertion above has thrown.
            File.Delete(path);
        }
    }

    [Fact]
    public void AWholeVisit_RunsHeadless_AndTheReportListsTheScenesInOrderAndTheFinalGold()
    {
        // A fill rate of 100 makes the interstitials appear, which the script's Close Ad steps
        // wait for.
        var (report, prefs, log) = Run(Visit, seed: 5, (PreferenceKeys.AdsFillRate, 100));
        using (report)
        {
            var root = report.RootElement;
            var scenes = root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
            // Entry, menu, first race, second race or bonus level, menu. The result screens do not
            // count as scenes.
            Assert.Equal(5, scenes.Count);
            Assert.Equal(new[] { "entry", "menu" }, scenes.Take(2));
            Assert.Matches("^lvl0[1-6]$", scenes[2]);
            Assert.Equal("menu", scenes[4]);
            Assert.Equal("menu", root.GetProperty("scene").GetString());

            // The races are recorded, each paid through the counter, plus the video's 50. A first race won on a new
            // install levels up, and then Continue leads into the bonus level, which pays its crowd instead.
            var recent = PlayerRecords.ReadRecent(prefs, log);
            // The expected pay comes from the game's own reward functions, applied to the place in
            // each recorded race, so the test checks the total without repeating the amounts.
            int paid = recent.Sum(r => UICoinsDisplay.WinPayout(GameManager.RewardFor(r.place)));
            int bonusPaid = 0;
            if (scenes[3] == "bonus01")
            {
                // The bonus level leaves no race record, so only the first race is listed.
                Assert.Equal(new[] { scenes[2] }, recent.Select(r => r.level));
                Assert.True(recent[0].won);
                var line = Assert.Single(log.Lines, l => l.Contains("Bonus over: ", StringComparison.Ordinal));
                // With no record to go by, the bonus pay is taken from the number in its log line.
                var match = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) coin\(s\) paid");
                bonusPaid = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                Assert.Matches("^lvl0[1-6]$", scenes[3]);
                // Records come newest first, so the second race stands before the first.
                Assert.Equal(new[] { scenes[3], scenes[2] }, recent.Select(r => r.level));
            }

            Assert.Equal(150 + paid + bonusPaid + ServicesManager.RewardCoins, root.GetProperty("gold").GetInt32());
            // The stored gold must equal the reported gold, which shows that it was saved by the
            // end of the run.
            Assert.Equal(root.GetProperty("gold").GetInt32(), prefs.GetInt(PreferenceKeys.Gold));
            // One ad after each of the two races and one for the video, matching the three Close
            // Ad steps.
            Assert.Equal(3, log.Lines.Count(l => l.Contains("House ", StringComparison.Ordinal) && l.Contains(" ad shown.", StringComparison.Ordinal)));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Contains("could be clicked", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheSameVisitAndSeed_ReplayTheSameReport()
    {
        var (first, _, _) = Run(Visit, seed: 9, (PreferenceKeys.AdsFillRate, 100));
        var (second, _, _) = Run(Visit, seed: 9, (PreferenceKeys.AdsFillRate, 100));
        using (first)
        using (second)
        {
            // Comparing the raw text covers every value and its order. Nothing in the report may
            // therefore depend on the real time taken or on the script's path, which differs
            // between the two runs.
            Assert.Equal(first.RootElement.GetRawText(), second.RootElement.GetRawText());
        }
    }

    [Fact]
    public void WithoutAFilledInterstitial_TheRaceEndsStraightOnTheResultScreen()
    {
        // No ad ever fills: no card comes between the end of the race and its result screen.
        const string script = """
            0.5 click Play Button
            +1 click Play Race
            +0 click Continue
            +1 quit
            """;
        // The script has no Close Ad step, and with a fill rate of 0 Continue must be reachable
        // without one.
        var (report, _, log) = Run(script, seed: 3, (PreferenceKeys.AdsFillRate, 0));
        using (report)
        {
            // Entry, menu, the race and the level that Continue leads to.
            Assert.Equal(4, report.RootElement.GetProperty("scenes").GetArrayLength());
            Assert.DoesNotContain(log.Lines, l => l.Contains(" ad shown.", StringComparison.Ordinal));
        }
    }
}
