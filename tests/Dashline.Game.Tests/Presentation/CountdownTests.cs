/*
 * Follows the countdown and the level's title card from the start of a race into play. A
 * RaceFixture supplies path, manager and clock, and the tests read what each display shows after a
 * given time. Without a manager there is no level, and the countdown must stay blank.
 */
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Presentation;

public class CountdownTests
{
    [Fact]
    public void Countdown_ShowsThreeTwoOneThenGo_AndClearsAfterTheStart()
    {
        using var f = new RaceFixture();
        f.Path();
        f.Manager();
        var countdown = Countdown.Create(f.World);
        var seen = new List<string>();

        for (int i = 0; i < 250; i++)
        {
            f.Frames(1);
            string now = countdown.Showing;
            // Records changes only: a number that stays up for many frames is listed once, and
            // blanks are skipped.
            if (now.Length > 0 && (seen.Count == 0 || seen[^1] != now))
            {
                seen.Add(now);
            }
        }

        Assert.Equal(new[] { "3", "2", "1", "GO" }, seen);
        Assert.Equal(string.Empty, countdown.Showing);
    }

    [Fact]
    public void EachNumber_PopsInLargerAndSettles()
    {
        using var f = new RaceFixture();
        f.Path();
        f.Manager();
        var countdown = Countdown.Create(f.World);

        // Just after "3" gives way to "2", while the new number is still enlarged; half a second
        // later it must be back at normal size.
        f.Seconds(1.04f);
        Assert.Equal("2", countdown.Showing);
        float popped = countdown.rect!.Scale.X;
        f.Seconds(0.5f);
        float settled = countdown.rect.Scale.X;

        Assert.True(popped > 1.2f, $"scale at the change {popped}");
        Assert.Equal(1f, settled, 2);
    }

    [Fact]
    public void WithoutALevel_ShowsNothing()
    {
        using var f = new RaceFixture();
        var countdown = Countdown.Create(f.World);

        f.Seconds(1f);

        Assert.Equal(string.Empty, countdown.Showing);
    }

    [Fact]
    public void TitleCard_ShowsTheLevelsNameDuringTheCountdown_AndLeavesAsTheRaceStarts()
    {
        using var f = new RaceFixture();
        f.Path();
        f.Manager();
        var card = LevelTitleCard.Create(f.World, "Meadow Dash");

        f.Seconds(1f);
        Assert.True(card.Showing);
        Assert.Equal("Meadow Dash", card.title!.Text);
        Assert.Equal(1f, card.banner!.Alpha, 3);

        f.RunUntilGameplay();
        // The tenth of a second on top lets the card finish leaving before the check.
        f.Seconds(LevelTitleCard.OutSeconds + 0.1f);
        Assert.False(card.Showing);
    }
}
