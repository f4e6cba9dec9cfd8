/*
 * Tests how a bonus level ends and what it pays. Each test builds a BonusCrowd, stores level and
 * gold, runs to gameplay, then ends the level by an arrival or by knocking everyone out. The
 * payout goes into the stored gold at once, while the sting and the panel are checked only after
 * simulated seconds have passed. Preferences must be set before the payout, which multiplies the
 * stored level by the runners left.
 */
using Dashline.Game.Tests.Runners;

namespace Dashline.Game.Tests.Race;

/// <summary>The end of a bonus level: the payout of runners left × level, stored once, the sting and the panel's figures.</summary>
public sealed class BonusFinishTests
{
    // A player who never levelled up is at level 1: the crowd pays one coin a runner, as the level bar promises.
    [Theory]
    [InlineData(12, 3, 100, 136, "win", "36", "12", "3")]
    [InlineData(12, null, null, 162, "win", "12", "12", "1")]
    [InlineData(20, 2, null, 190, "win", "40", "20", "2")]
    [InlineData(1, 5, 0, 5, "win", "5", "1", "5")]
    public void FirstArrival_PaysRunnersLeftTimesLevel_Once_AndFillsThePanel(int left, int? level, int? gold, int after, string sting, string coins, string finished, string shownLevel)
    {
        using var b = new BonusCrowd(hud: true);
        // A null row leaves the key out, so the game's own defaults are used: level 1 and 150
        // gold. Row two then gives 150 + 12 × 1 = 162.
        if (level is int l)
        {
            b.F.Prefs.SetInt("playerLevel", l);
        }

        if (gold is int g)
        {
            b.F.Prefs.SetInt("gold", g);
        }

        b.F.RunUntilGameplay();
        // Taken as an array so that indexes stay fixed while knocked-out runners leave the live
        // list. Runners 0 to left - 1 stay in.
        var runners = b.Crowd.bonusCharacters.ToArray();
        for (int i = left; i < runners.Length; i++)
        {
            runners[i].KnockOut();
        }

        // Read after the setup, so the single extra flush checked below can only come from the
        // finish.
        int flushes = b.F.Prefs.FlushCount;
        b.Manager.PlayerArrived(runners[0].Object);
        // With one runner left this is runner 0 again, so that row covers the same runner arriving
        // twice.
        b.Manager.PlayerArrived(runners[left - 1].Object);

        // Stored at once, by exactly the payout, and flushed once; a second arrival changes nothing.
        Assert.Equal(after, b.F.Prefs.GetInt("gold", 150));
        Assert.Equal(flushes + 1, b.F.Prefs.FlushCount);
        Assert.Equal(after - (gold ?? 150), b.Manager.BonusPayout);

        // 1.98 s and then 0.04 s more bracket the 2 s wait: silence just before it, one sting just
        // after.
        b.F.Seconds(1.98f);
        Assert.Empty(b.Stings());
        b.F.Seconds(0.04f);
        Assert.Equal(new[] { sting }, b.Stings());
        b.F.Seconds(1f);

        var hud = b.Hud!;
        Assert.Equal((coins, finished, shownLevel), (hud.bonusCoins!.Text, hud.finished!.Text, hud.playerLevel!.Text));
        Assert.Equal(after.ToString(), hud.coin!.coinsText!.Text);
        var panel = b.F.World.FindObjectOfType<GameOverPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.Equal(GameOverPanel.BonusTitle, panel.title!.Text);
        Assert.Equal(1f, panel.bonusRow!.Alpha);
        // Read again after the panel has shown its figures, to catch a second payment made along
        // with them.
        Assert.Equal(after, b.F.Prefs.GetInt("gold", 150));
    }

    [Fact]
    public void EmptyCrowd_EndsTheLevel_PaysNothing_AndWithNoCoinsLeftPlaysTheLoseSting()
    {
        using var b = new BonusCrowd(3, hud: true);
        // Stored as 0 on purpose, since a missing key would read as 150 and the balance would not
        // be empty.
        b.F.Prefs.SetInt("gold", 0);
        b.F.Prefs.SetInt("playerLevel", 4);
        b.F.RunUntilGameplay();

        // Nobody arrives here; losing the last runner has to end the level by itself, with 0 × 4 =
        // 0 coins.
        foreach (var runner in b.Crowd.bonusCharacters.ToArray())
        {
            runner.KnockOut();
        }

        b.F.Seconds(3f);
        Assert.True(b.Manager.IsOver);
        Assert.Equal(0, b.Manager.BonusPayout);
        Assert.Equal(0, b.F.Prefs.GetInt("gold", 150));
        Assert.Equal(new[] { "lost" }, b.Stings());
        Assert.Equal(("0", "0", "4"), (b.Hud!.bonusCoins!.Text, b.Hud.finished!.Text, b.Hud.playerLevel!.Text));
        Assert.Equal(GameOverPanel.BonusLostTitle, b.F.World.FindObjectOfType<GameOverPanel>()!.title!.Text);
    }

    [Fact]
    public void AfterTheEnd_ObstaclesNoLongerThinTheCrowd_SoThePanelCountsWhatWasPaid()
    {
        using var b = new BonusCrowd(5, hud: true);
        b.F.Prefs.SetInt("playerLevel", 2);
        b.F.RunUntilGameplay();
        b.Manager.PlayerArrived(b.Crowd.bonusCharacters[0].Object);

        // This hit comes after the payout of 5 × 2 = 10. If it still removed a runner, the panel
        // would show 4 finished beside coins paid for 5.
        b.Hit(b.Crowd.bonusCharacters[1]);
        b.F.Seconds(2.5f);

        Assert.Equal(5, b.Crowd.bonusCharacters.Count);
        Assert.Equal(("10", "5"), (b.Hud!.bonusCoins!.Text, b.Hud.finished!.Text));
        Assert.Equal(160, b.F.Prefs.GetInt("gold", 150));
    }

    [Fact]
    public void WithoutAHud_ThePayoutStillReachesTheBalance()
    {
        using var b = new BonusCrowd(4);
        b.F.Prefs.SetInt("playerLevel", 3);
        b.F.RunUntilGameplay();

        b.Manager.PlayerArrived(b.Crowd.bonusCharacters[0].Object);

        // 150 + 4 × 3 = 162, checked with no frame run after the arrival, so the payment depends
        // on neither the HUD nor the wait.
        Assert.Equal(162, b.F.Prefs.GetInt("gold", 150));
    }
}
