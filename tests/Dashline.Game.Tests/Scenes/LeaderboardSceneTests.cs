/*
 * Tests the leaderboard scene against race results kept in the preferences. Results are written
 * with PlayerRecords.Record first; Leaderboard then builds the game on the same store, loads the
 * scene and runs one frame, after which the rows of LeaderboardMenu are read. One list sums up
 * each race level, the other shows the latest results.
 */
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

namespace Dashline.Game.Tests.Scenes;

public class LeaderboardSceneTests
{
    /// <summary>
    /// The store has to be filled before this call, because the scene is loaded and its first frame
    /// is run here.
    /// </summary>
    private static World Leaderboard(MemoryPreferenceStore prefs)
    {
        var world = new World(prefs: prefs);
        new DashlineGame().Configure(world, new HostOptions { Headless = true });
        world.LoadSceneNow(GameScenes.LeaderboardIndex);
        world.Frame(1f / 60f);
        return world;
    }

    [Fact]
    public void TheRecords_ShowARowPerRaceLevel_InMedalColours_AndTheRecentResultsNewestFirst()
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        // The order of these calls matters, as the recent list reverses it. Times are in
        // milliseconds, so 41_230 is shown as 0:41.23, and -1 stands for a race without a finish.
        PlayerRecords.Record(prefs, log, new RaceResult { level = "lvl03", place = 2, time = 50_000 });
        PlayerRecords.Record(prefs, log, new RaceResult { level = "lvl01", place = 1, time = 41_230, won = true });
        PlayerRecords.Record(prefs, log, new RaceResult { level = "lvl01", place = 4, time = -1 });
        using var world = Leaderboard(prefs);
        var menu = world.FindObjectOfType<LeaderboardMenu>()!;

        // Six rows appear although just two levels have results: unraced levels get a row as well.
        Assert.Equal(6, menu.LevelRows.Count);
        var first = menu.LevelRows[0];
        Assert.Equal("1", first.userPositionText!.Text);
        // The medal follows the best place on the level: lvl01 has places 1 and 4 and turns
        // golden, while lvl03 with its second place is silver.
        Assert.Equal(first.golden, first.userPositionBox!.Color);
        Assert.Equal("Meadow Dash", first.userNameText!.Text);
        // Both lvl01 results count as races, but the unfinished one is left out of the best time,
        // where -1 would otherwise beat 41_230.
        Assert.Equal("2 races \u00B7 1 win \u00B7 best 0:41.23", first.userScoreText!.Text);
        var third = menu.LevelRows[2];
        Assert.Equal(third.silver, third.userPositionBox!.Color);
        Assert.Equal("not raced yet", menu.LevelRows[1].userScoreText!.Text);

        // The places were recorded as 2, 1, 4, so newest first reads 4, 1, 2.
        Assert.Equal(new[] { "4", "1", "2" }, menu.RecentRows.Select(r => r.userPositionText!.Text));
        Assert.Equal("no finish", menu.RecentRows[0].userScoreText!.Text);
        Assert.EndsWith("won", menu.RecentRows[1].userNameText!.Text, StringComparison.Ordinal);
        Assert.False(menu._emptyNotice!.ActiveSelf);
    }

    [Fact]
    public void ANewInstall_ShowsTheLevelsUnraced_AndSaysThereAreNoRacesYet()
    {
        using var world = Leaderboard(new MemoryPreferenceStore());
        var menu = world.FindObjectOfType<LeaderboardMenu>()!;
        // An unraced level shows an en dash in place of a position, so it cannot be mistaken for a
        // rank.
        Assert.All(menu.LevelRows, r => Assert.Equal("\u2013", r.userPositionText!.Text));
        Assert.Empty(menu.RecentRows);
        Assert.True(menu._emptyNotice!.ActiveSelf);
    }

    [Fact]
    public void SetUserPosition_BeyondThird_WritesTheNumberAndKeepsTheBoxColour()
    {
        using var world = Leaderboard(new MemoryPreferenceStore());
        var row = world.FindObjectOfType<LeaderboardMenu>()!.LevelRows[0];
        // Places beyond the third have no medal colour. The colour is noted first because the rule
        // is that it stays as it was, not that it takes a certain value.
        var before = row.userPositionBox!.Color;
        row.SetUserPosition(4);
        Assert.Equal("4", row.userPositionText!.Text);
        Assert.Equal(before, row.userPositionBox.Color);
    }

    [Fact]
    public void Back_LoadsTheEntryScene()
    {
        using var world = Leaderboard(new MemoryPreferenceStore());
        world.FindObjectOfType<LeaderboardMenu>()!.Back();
        // The scene change takes effect within one frame, with no curtain to wait for, and leads
        // to the entry rather than the menu.
        world.Frame(1f / 60f);
        Assert.Equal(GameScenes.Entry, world.ActiveSceneName);
    }
}
