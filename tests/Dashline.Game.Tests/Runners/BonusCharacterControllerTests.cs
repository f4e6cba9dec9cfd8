/*
 * Tests the bonus level, where one control moves a whole crowd and a knocked-out runner is out for
 * good. BonusCrowd supplies the world, manager, crowd, cameras and target group; tests press the
 * control through Area or Crowd, knock runners out with Hit, and then compare the list of standing
 * runners with the target group, the cameras and the manager's end state. A hit runner leaves
 * bonusCharacters at once, so tests that need it later keep their own reference. AllCharacters
 * still includes it.
 */
using System.Numerics;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Runners;

/// <summary>The bonus crowd: its formation, the one control, knock-outs for good and the cameras' framing.</summary>
public sealed class BonusCharacterControllerTests
{
    [Fact]
    public void DefaultCrowd_MakesTwentyRunners_EachFramedWithWeightOneAndRadiusFour()
    {
        using var b = new BonusCrowd();

        Assert.Equal(20, b.Crowd.bonusCharacters.Count);
        Assert.Same(b.Group, b.Crowd.targetGroup);
        Assert.Equal(20, b.Group.Members.Count);
        Assert.All(b.Group.Members, m => Assert.Equal((1f, 4f), (m.Weight, m.Radius)));
        // Group members must stand in the same order as the runners, not just be the same set.
        Assert.Equal(b.Crowd.bonusCharacters.Select(r => r.Transform), b.Group.Members.Select(m => m.Target));
        Assert.All(b.Crowd.bonusCharacters, r => Assert.Same(b.Crowd.Transform, r.Transform.Parent));

        // The race manager's field is the crowd object alone.
        Assert.Equal(new[] { b.Crowd.Object }, b.Manager.players);
    }

    // The path runs from the origin toward -Z, so a runner's right is +X.
    [Theory]
    [InlineData(-1.5f, 2f, -1.5f, -2f)]
    [InlineData(0.9f, 0.25f, 0.9f, -0.25f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void SpawnPoint_ShiftsItsRunnerSidewaysAndAheadOnThePath(float x, float z, float worldX, float worldZ)
    {
        using var b = new BonusCrowd(1, new[] { new Vector3(x, 7f, z) });

        var runner = b.Crowd.bonusCharacters[0].characterController!;
        // The offset keeps the spawn point unchanged, height 7 included, but only x and z reach
        // the world position. Ahead means toward -Z, so a z of 2 ends at -2, and the height stays
        // 0.
        Assert.Equal(new Vector3(x, 7f, z), runner.offset);
        Assert.Equal(0f, runner.distanceTravelled);
        Assert.Equal(worldX, runner.Transform.Position.X, 3);
        Assert.Equal(worldZ, runner.Transform.Position.Z, 3);
        Assert.Equal(0f, runner.Transform.Position.Y, 3);
    }

    [Fact]
    public void Wedge_IsCompact_AndStartsEveryRunnerOnThePath()
    {
        var slots = BonusTemplates.Wedge(20);

        Assert.Equal(20, slots.Distinct().Count());
        Assert.All(slots, s => Assert.InRange(s.Z, 0f, BonusTemplates.TipAhead));
        Assert.All(slots, s => Assert.InRange(MathF.Abs(s.X), 0f, 2f));
        // Rows of 1, 2, 3, 4, 5 and 5 add up to 20. GroupBy keeps the order of first appearance,
        // so this also fixes that the slots are listed from the single one outward.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5 }, slots.GroupBy(s => s.Z).Select(g => g.Count()));
    }

    [Fact]
    public void TooFewSpawnPoints_RunAsManyRunnersAsThereAreSlots_AndSaySo()
    {
        // Six slots for twenty runners: the crowd shrinks to the slots instead of failing or
        // stacking runners, and the log names both numbers.
        using var b = new BonusCrowd(20, BonusTemplates.Wedge(6));

        Assert.Equal(6, b.Crowd.bonusCharacters.Count);
        Assert.Contains(b.F.Log.Lines, l => l.Contains("6 spawn point(s) for 20 runners", StringComparison.Ordinal));
    }

    [Fact]
    public void KnockingOutNineteen_LeavesOne_AndKnockingOutTheLastEndsTheLevelWithNothingPaid()
    {
        using var b = new BonusCrowd();
        b.F.Prefs.SetInt("playerLevel", 3);
        b.F.RunUntilGameplay();
        // A copy is needed because each hit removes a runner from the live list; indexing that
        // list in the loop would skip runners and run past its end.
        var runners = b.Crowd.bonusCharacters.ToArray();

        for (int i = 0; i < 19; i++)
        {
            b.Hit(runners[i]);
        }

        Assert.Equal(new[] { runners[19] }, b.Crowd.bonusCharacters);
        Assert.Single(b.Group.Members);
        Assert.False(b.Manager.IsOver);

        b.Hit(runners[19]);

        Assert.Empty(b.Crowd.bonusCharacters);
        // The last knock-out ends the level by itself, with no arrival, and the payout is 0 even
        // though the player level is 3.
        Assert.True(b.Manager.IsOver);
        Assert.Equal(0, b.Manager.BonusPayout);
        Assert.All(runners, r => Assert.Equal(1, r.characterController!.falls));
    }

    [Fact]
    public void ObstacleTouchedTwice_KnocksTheRunnerOutOnce()
    {
        using var b = new BonusCrowd();
        b.F.RunUntilGameplay();
        var runner = b.Crowd.bonusCharacters[7];

        b.Hit(runner);
        // The runner has already left the list, so the second hit must change nothing: 19 are left
        // in the crowd and in the group, and the fall count stays 1.
        b.Hit(runner);

        Assert.Equal(19, b.Crowd.bonusCharacters.Count);
        Assert.DoesNotContain(runner, b.Crowd.bonusCharacters);
        Assert.Equal(19, b.Group.Members.Count);
        Assert.Equal(1, runner.characterController!.falls);
        Assert.Equal(CharacterController.MovementType.FreeFall, runner.characterController.movementType);
    }

    [Fact]
    public void KnockedOutRunner_NeverGetsUp_AndNoLongerHearsTheControl()
    {
        using var b = new BonusCrowd();
        b.F.RunUntilGameplay();
        var down = b.Crowd.bonusCharacters[0];
        b.Hit(down);

        b.Area.Move(true);
        // Eight seconds is far longer than the three after which an AI rival gets up again, so a
        // runner still in free fall here is down for good.
        b.F.Seconds(8f);

        Assert.Equal(CharacterController.MovementType.FreeFall, down.characterController!.movementType);
        Assert.Equal(0f, down.characterController.speed);
        Assert.All(b.Crowd.bonusCharacters, r => Assert.Equal(r.characterController!.maxSpeed, r.characterController.speed));
    }

    [Fact]
    public void ChangeCameraTarget_WithFiveStanding_FilmsTheThird_AndWithNoneEndsTheLevel()
    {
        using var b = new BonusCrowd(5);
        b.F.RunUntilGameplay();

        b.Crowd.ChangeCameraTarget();

        // Index 2 is the middle of five. The target is both remembered by the camera controller
        // and followed by its first three cameras.
        Assert.Same(b.Crowd.bonusCharacters[2].Transform, b.Cameras.GetTarget());
        Assert.All(b.Cameras.cameras.Take(3), c => Assert.Same(b.Crowd.bonusCharacters[2].Transform, c.Follow));

        // The list is emptied directly, without any knock-outs, so it is the call to
        // ChangeCameraTarget that finds nobody left and ends the level.
        b.Crowd.bonusCharacters.Clear();
        b.Crowd.ChangeCameraTarget();
        Assert.True(b.Manager.IsOver);
    }

    [Fact]
    public void Cameras_FilmTheTargetGroup_WhileTheirRememberedTargetStaysNone()
    {
        using var b = new BonusCrowd();

        // No single runner is the target at the start; the cameras look at the group's transform,
        // so a null target here does not mean they have nothing to film.
        Assert.Null(b.Cameras.GetTarget());
        Assert.All(b.Cameras.cameras.Take(3), c => Assert.Same(b.Group.Transform, c.LookAt));
    }

    [Fact]
    public void Control_RunsTheCrowdOnlyOnceTheRaceIsOn_AndAReleaseStopsIt()
    {
        using var b = new BonusCrowd();

        b.Area.Move(true);
        Assert.All(b.Crowd.bonusCharacters, r => Assert.Equal(0f, r.characterController!.speed));

        b.F.RunUntilGameplay();
        // The press is made again once the race is on; the early one had no effect on any runner's
        // speed.
        b.Area.Move(true);
        Assert.All(b.Crowd.bonusCharacters, r => Assert.Equal(r.characterController!.maxSpeed, r.characterController.speed));

        b.Area.Move(false);
        Assert.All(b.Crowd.bonusCharacters, r => Assert.Equal(0f, r.characterController!.speed));
    }

    [Fact]
    public void ReleaseDuringAJump_StaysPendingUntilTheRunnerHasControlAgain()
    {
        using var b = new BonusCrowd(3);
        b.F.RunUntilGameplay();
        b.Crowd.Move(true);
        var jumper = b.Crowd.bonusCharacters[1].characterController!;
        // Passing 0 takes control away and 1 gives it back.
        jumper.SwitchControll(0);

        b.Crowd.Move(false);
        Assert.Equal(jumper.maxSpeed, jumper.speed);
        Assert.True(jumper.triedToStop);
        // Checking while the runner still lacks control must neither stop it nor use up the
        // pending stop, or the release would be lost on landing.
        jumper.CheckIfHadToStop();
        Assert.Equal(jumper.maxSpeed, jumper.speed);

        jumper.SwitchControll(1);
        jumper.CheckIfHadToStop();
        Assert.Equal(0f, jumper.speed);
        Assert.False(jumper.triedToStop);
    }

    [Fact]
    public void GameOver_StopsAndDancesEveryRunner_KnockedOutOrNot()
    {
        using var b = new BonusCrowd(4);
        b.F.RunUntilGameplay();
        b.Crowd.Move(true);
        b.Hit(b.Crowd.bonusCharacters[0]);

        // The hit runner has left the list, so index 0 is now a different runner, one still
        // standing, and its arrival ends the level.
        b.Manager.PlayerArrived(b.Crowd.bonusCharacters[0].Object);

        // The top speed must be zero as well as the speed: a running runner moves at maxSpeed, so
        // a later press could otherwise set the crowd going again.
        Assert.All(b.Crowd.AllCharacters, r => Assert.Equal((0f, 0f), (r.characterController!.speed, r.characterController.maxSpeed)));
    }
}
