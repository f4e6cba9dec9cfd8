/*
 * Checks how race results become per-level records, a capped list of recent results and formatted
 * times. The first tests call PlayerRecords directly over an in-memory store and log, which they
 * pass to every call as the only shared state. The last one runs a race through RaceFixture and
 * lets a RaceRecorder produce the result from the arrivals reported to the race manager.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Economy;

public class PlayerRecordsTests
{
    /// <summary>
    /// Times are in milliseconds, and -1 marks a race without a finish. The win flag is not derived
    /// from the place, so a caller has to set both.
    /// </summary>
    private static RaceResult Result(string level, int place, int time, bool won = false) => new() { level = level, place = place, time = time, won = won, runners = 4 };

    [Fact]
    public void Records_KeepRacesWinsTheBestPlaceAndTheBestTimePerLevel_AndTheLast20NewestFirst()
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        PlayerRecords.Record(prefs, log, Result("lvl02", 3, 52_000));
        PlayerRecords.Record(prefs, log, Result("lvl02", 1, 48_500, won: true));
        PlayerRecords.Record(prefs, log, Result("lvl02", 4, -1));
        PlayerRecords.Record(prefs, log, Result("lvl05", 2, 61_250));

        // Three races, one win, best place 1 and 48,500 ms: the unfinished race counts as a race,
        // but its -1 must not pass for the smallest time.
        Assert.Equal(new LevelRecord("lvl02", 3, 1, 1, 48_500), PlayerRecords.Read(prefs, log, "lvl02"));
        Assert.Equal(new LevelRecord("lvl05", 1, 0, 2, 61_250), PlayerRecords.Read(prefs, log, "lvl05"));
        // A level never raced reads as all zeros, so a place or time of 0 means there is none yet.
        Assert.Equal(new LevelRecord("lvl01", 0, 0, 0, 0), PlayerRecords.Read(prefs, log, "lvl01"));

        for (int i = 0; i < 30; i++)
        {
            PlayerRecords.Record(prefs, log, Result("lvl03", 2, 40_000 + i));
        }

        var recent = PlayerRecords.ReadRecent(prefs, log);
        Assert.Equal(PlayerRecords.RecentCount, recent.Count);
        // Of the 30 results, i = 29 down to 10 remain, newest first. The cap applies to this list
        // only: the race counts still add up to 3 + 1 + 30 = 34.
        Assert.Equal(40_029, recent[0].time);
        Assert.Equal(40_010, recent[^1].time);
        Assert.Equal(34, PlayerRecords.Read(prefs, log, "lvl02").Races + PlayerRecords.Read(prefs, log, "lvl05").Races + PlayerRecords.Read(prefs, log, "lvl03").Races);
    }

    [Fact]
    public void AnUnreadableRecentList_IsLoggedAndKeptAside_AndANewListStarts()
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        // The JSON is cut short. Reading it gives an empty list, and after the next Record the
        // damaged text is found unchanged under its own key while the new list holds one result.
        prefs.SetString(PreferenceKeys.RecentResults, "[{\"level\": \"lvl01\", broken");
        Assert.Empty(PlayerRecords.ReadRecent(prefs, log));

        PlayerRecords.Record(prefs, log, Result("lvl01", 1, 30_000, won: true));

        Assert.Single(PlayerRecords.ReadRecent(prefs, log));
        Assert.Equal("[{\"level\": \"lvl01\", broken", prefs.GetString(PreferenceKeys.DamagedRecentResults));
        Assert.True(log.Contains("cannot be read"));
    }

    /// <summary>
    /// Digits below a hundredth are cut and not rounded: 125,008 ms is 2:05 and 8 ms, which shows
    /// as .00. Zero, the value for no time, shows as a dash.
    /// </summary>
    [Theory]
    [InlineData(0, "\u2013")]
    [InlineData(41_234, "0:41.23")]
    [InlineData(125_008, "2:05.00")]
    public void Times_ReadAsMinutesSecondsAndHundredths(int ms, string text) => Assert.Equal(text, PlayerRecords.FormatTime(ms));

    /// <summary>
    /// Both cases report two arrivals, after which a result must exist. In the second the two are
    /// other runners, so the player gets place 3 without crossing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, false)]
    public void TheRecorder_RecordsThePlaceTheWinAndTheTimeToTheLine_NoTimeWhenThePlayerNeverCrossed(int crossBefore, int expectedPlace, bool crosses)
    {
        using var f = new RaceFixture();
        for (int i = 0; i < 3; i++)
        {
            f.Path("P" + i, 2f * i);
        }

        var gm = f.Manager();
        var recorder = f.World.CreateObject("Records").AddComponent<RaceRecorder>();
        f.RunUntilGameplay();
        var player = gm.players[0];
        var others = gm.players.Skip(1).ToList();
        f.Seconds(10f);
        for (int i = 0; i < crossBefore; i++)
        {
            gm.PlayerArrived(others[i]);
        }

        if (crosses)
        {
            gm.PlayerArrived(player);
            // The frames between the arrivals separate the player's own crossing, at about 10 s,
            // from the later one; the recorded time must belong to the first.
            f.Frames(5);
            gm.PlayerArrived(others[0]);
        }

        var result = recorder.Recorded!;
        Assert.Equal(expectedPlace, result.place);
        Assert.Equal(crosses && expectedPlace == 1, result.won);
        if (crosses)
        {
            Assert.InRange(result.time, 10_000 - 20, 10_000 + 40);
        }
        else
        {
            Assert.Equal(-1, result.time);
        }

        Assert.Equal(1, PlayerRecords.Read(f.Prefs, f.Log, f.World.ActiveSceneName).Races);
    }
}
