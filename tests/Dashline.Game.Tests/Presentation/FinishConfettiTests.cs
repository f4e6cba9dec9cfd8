/*
 * Sends arrivals to the race manager and watches the confetti over the finish line: the first two
 * arrivals each set off a burst, later ones none. Each burst is given time to run out before the
 * next check.
 */
using System.Numerics;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Presentation;

public class FinishConfettiTests
{
    [Fact]
    public void TheFirstTwoArrivals_BurstConfettiOverTheLine_TheThirdDoesNot()
    {
        using var f = new RaceFixture();
        for (int i = 0; i < 4; i++)
        {
            // Lanes at x = 0, 2, 4 and 6, so the line's ends at -1 and 7 enclose them.
            f.Path("Lane " + i, x: i * 2f);
        }

        var gm = f.Manager();
        var left = new Vector3(-1f, 4f, -10f);
        var right = new Vector3(7f, 4f, -10f);
        var confetti = FinishConfetti.Create(f.World, left, right, -Vector3.UnitZ);
        f.RunUntilGameplay();
        Assert.False(confetti.Showing);

        gm.PlayerArrived(gm.players[1]);
        f.Seconds(0.8f);
        Assert.True(confetti.Showing);
        Assert.All(confetti.Pieces, p => Assert.True(p!.Enabled && p.Color.A > 0f));

        // Over the line, between and about the pillars' tops.
        var middle = confetti.Pieces.Aggregate(Vector3.Zero, (sum, p) => sum + p!.Transform.Position) / confetti.Pieces.Count;
        Assert.InRange(middle.X, -1f, 7f);
        Assert.InRange(middle.Y, 2f, 9f);
        Assert.InRange(middle.Z, -13f, -7f);

        // The same runner arrives again and still sets off a burst: arrivals are counted, not
        // distinct runners.
        gm.PlayerArrived(gm.players[1]);
        f.Seconds(FinishConfetti.BurstSeconds + 0.1f);
        Assert.Equal(2, confetti.Bursts);
        Assert.False(confetti.Showing);
        Assert.All(confetti.Pieces, p => Assert.False(p!.Enabled));

        gm.PlayerArrived(gm.players[1]);
        // Within this time a third burst would still be showing.
        f.Seconds(0.5f);
        Assert.Equal(2, confetti.Bursts);
        Assert.False(confetti.Showing);
    }
}
