/*
 * Drives single runners through a small simulated race and checks their speed, distance, heading,
 * jumps, dances, falls and recovery. A typical test takes a new RaceFixture, gets the runner from
 * PlayerRunner, calls its methods directly and then lets time pass with Frames or Seconds. Orders
 * such as Stop, Fall and Revive show in the runner's state at once, while eased speed, travel and
 * turning need physics steps, so the order of calls and frames is part of what is tested. The
 * paths run along -Z from the origin, except in the curve test, so a distance of 6 means a Z of
 * -6.
 */
using System.Numerics;
using Dashline.Engine.Audio;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Runners;

public class CharacterControllerTests
{
    // The player's runner on a 20-unit path along -Z, placed and standing after the first frame.
    private static CharacterController PlayerRunner(RaceFixture f, float pathLength = 20f)
    {
        // The path is laid before the manager is made, and the players list is read only after a
        // frame has let the manager start.
        f.Path(length: pathLength);
        var gm = f.Manager();
        f.Frames(1);
        return gm.players[0].GetComponent<CharacterController>()!;
    }

    /// <summary>
    /// Each physics step closes 5 % of the gap to the target speed. From rest with a top speed of 5
    /// that gives 0.25, then 0.25 + 0.05 × 4.75 = 0.4875. The animation gets the speed divided by
    /// 5, so 0.05 and 0.0975.
    /// </summary>
    [Fact]
    public void Move_EasesTheSpeedPerPhysicsStep_AndFeedsSpeedAsAFractionOfTopSpeed()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);

        runner.Move();
        f.Frames(1);
        Assert.Equal(0.25, runner.currentSpeed, 5);
        Assert.Equal(0.05, runner.anim!.GetFloat("Speed"), 5);

        f.Frames(1);
        Assert.Equal(0.4875, runner.currentSpeed, 5);
        Assert.Equal(0.0975, runner.anim.GetFloat("Speed"), 5);
        // The sum uses the speed after each step's easing, so the first step already advances by
        // 0.25 × Step and not by zero.
        Assert.Equal((0.25 + 0.4875) * RaceFixture.Step, runner.distanceTravelled, 5);
    }

    /// <summary>
    /// The same two steps as without a limit, so the speeds must come out the same and only the
    /// distance is multiplied by 0.4. A limit that lowered the target speed would fail the first
    /// two checks.
    /// </summary>
    [Fact]
    public void SpeedLimit_ScalesTheAdvanceOnly_NotTheSpeedOrItsAnimation()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.SpeedLimit(0.4f);

        runner.Move();
        f.Frames(2);

        Assert.Equal(0.4875, runner.currentSpeed, 5);
        Assert.Equal(0.0975, runner.anim!.GetFloat("Speed"), 5);
        Assert.Equal((0.25 + 0.4875) * RaceFixture.Step * 0.4, runner.distanceTravelled, 5);
    }

    [Fact]
    public void BeyondThePathsEnd_TheRunnerStaysOnTheLastPoint_WhileItsDistanceKeepsGrowing()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f, pathLength: 10f);
        runner.distanceTravelled = 9.9f;
        // Target and current speed are set together so that no easing is left and each step
        // advances by the same amount.
        runner.speed = runner.currentSpeed = 5f;

        f.Frames(20);

        // Twenty steps of 0.02 s at speed 5 add 2 units: 9.9 + 2 = 11.9 on a path of 10. The
        // normalized position is then 1.19, which shows that it isn't capped at 1.
        Assert.Equal(11.9, runner.distanceTravelled, 3);
        AssertNear(new Vector3(0f, 0f, -10f), runner.Transform.Position);
        Assert.True(runner.GetCurrentPosNormilized() > 1.15f);
    }

    /// <summary>
    /// The Z offset is added to the distance before the point on the path is looked up. Distance 3
    /// with offset 2 gives Z -5, and 2.5 with -2 gives -0.5. Distance 1 with -2 would be -1, which
    /// is held at the path's start. The first row's height of 5 must leave Y at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 2f, 3f, 1f, -5f)]
    [InlineData(-1.5f, 0f, 0f, 4f, -1.5f, -4f)]
    [InlineData(0f, 0f, -2f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -2f, 2.5f, 0f, -0.5f)]
    public void Offset_ShiftsSidewaysAlongRightAndAheadAlongThePath_HeightUnused(float ox, float oy, float oz, float distance, float expectedX, float expectedZ)
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.offset = new Vector3(ox, oy, oz);
        runner.distanceTravelled = distance;

        f.Frames(1);

        AssertNear(new Vector3(expectedX, 0f, expectedZ), runner.Transform.Position);
    }

    // Frame rates on both sides of the 50 Hz physics step: at and above it, a frame often runs no step at all.
    public static TheoryData<int> FrameRates => new() { 30, 60, 144, 240 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Heading_TurnedOffItsPath_ComesBackWithinASecond_AtAnyFrameRate_AndHoldsWhileItStands(int fps)
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        AssertNear(new Vector3(0f, 0f, -1f), runner.Transform.Forward);

        // Knocked a quarter turn sideways, it turns back toward the way it moves by a fifth per physics step.
        runner.Transform.Forward = Vector3.UnitX;
        // The runner needs a speed here, because it turns toward the way it moves and holds its
        // heading while it stands.
        runner.Move();
        f.Seconds(1f, 1f / fps);
        Assert.True(Vector3.Dot(runner.Transform.Forward, -Vector3.UnitZ) > 0.99f, $"{fps} FPS: facing {runner.Transform.Forward}");

        runner.Stop();
        // Stop only sets the target speed to zero, so the runner coasts. Four seconds are 200
        // steps, which leave 0.95^200, less than a ten-thousandth of the speed, before the resting
        // heading is taken.
        f.Seconds(4f, 1f / fps);
        var standing = runner.Transform.Forward;
        f.Seconds(0.5f, 1f / fps);
        AssertNear(standing, runner.Transform.Forward);
        Assert.Equal(0f, runner.Transform.Forward.Y, 4);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Heading_FollowsACurve_AtAnyFrameRate(int fps)
    {
        using var f = new RaceFixture();

        // A straight start, then a half circle of radius 8 to the right, then a straight back.
        f.World.CreateObject("Curve", o =>
        {
            var path = o.AddComponent<SplinePath>();
            path.ControlPoints.Add(Vector3.Zero);
            path.ControlPoints.Add(new Vector3(0f, 0f, -6f));
            for (int i = 1; i <= 8; i++)
            {
                // The angle runs from 22.5 to 180 degrees around the centre (8, 0, -6). The first
                // point of the arc, (0, 0, -6), was added just before, and the last one is (16, 0,
                // -6), where the straight back begins.
                float a = i * MathF.PI / 8f;
                path.ControlPoints.Add(new Vector3(8f - (8f * MathF.Cos(a)), 0f, -6f - (8f * MathF.Sin(a))));
            }

            path.ControlPoints.Add(new Vector3(16f, 0f, 0f));
            // The path is told of its new points before the manager is made, so the runner starts
            // on the finished curve.
            path.NotifyEdited();
        });
        var gm = f.Manager();
        f.Frames(1);
        var runner = gm.players[0].GetComponent<CharacterController>()!;
        // Starting at top speed leaves out the slow first steps, so the bend is taken at the speed
        // where the heading lags most.
        runner.speed = runner.currentSpeed = runner.maxSpeed;

        // Checked through the whole bend, after the runner had a moment to settle into it.
        float worst = 0f;
        for (float t = 0f; t < 5f; t += 0.25f)
        {
            f.Seconds(0.25f, 1f / fps);
            // The bend starts at 6 units and is 8π long, about 25.1. Samples before 8 are skipped
            // to give the heading 2 units to settle, and samples after about 31.1 would lie on the
            // straight.
            if (runner.distanceTravelled < 8f || runner.distanceTravelled > 6f + (8f * MathF.PI))
            {
                continue;
            }

            var along = runner.racePath!.GetDirectionAtDistance(runner.distanceTravelled, EndOfPathInstruction.Stop);
            // The path's direction is flattened because the heading is level. Rounding can push
            // the dot product just past 1, where Acos returns NaN, hence the clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(along with { Y = 0f }), runner.Transform.Forward), -1f, 1f));
            worst = MathF.Max(worst, angle * 180f / MathF.PI);
        }

        Assert.True(worst < 10f, $"{fps} FPS: the heading strayed {worst:F1} degrees from the curve");
    }

    /// <summary>
    /// Without control, Stop leaves the speed alone and only sets triedToStop. CheckIfHadToStop
    /// applies it, but not until control is back, so the first call must change nothing and the
    /// second clears the flag and the speed.
    /// </summary>
    [Fact]
    public void StopDuringAJump_IsRememberedAndAppliedWhenControlComesBack()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.Move();
        runner.canBeControlled = false;

        runner.Stop();
        Assert.True(runner.triedToStop);
        Assert.Equal(5f, runner.speed);

        runner.CheckIfHadToStop();
        Assert.True(runner.triedToStop);
        Assert.Equal(5f, runner.speed);

        runner.SwitchControll(1);
        runner.CheckIfHadToStop();
        Assert.False(runner.triedToStop);
        Assert.Equal(0f, runner.speed);
    }

    /// <summary>
    /// Unlike a stop, a move asked for without control leaves no trace: after control returns and
    /// the pending stop is checked, the target speed is still zero.
    /// </summary>
    [Fact]
    public void MoveDuringAJump_IsLost()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.SwitchControll(0);

        runner.Move();
        runner.SwitchControll(1);
        runner.CheckIfHadToStop();

        Assert.Equal(0f, runner.speed);
        Assert.True(runner.canBeControlled);
    }

    /// <summary>
    /// With nothing stored the dance is 0. The value is stored before the runner is built, so it is
    /// there whenever the runner reads it.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    [InlineData(12, 12)]
    public void Dance_PlayersRunner_DancesTheStoredDance(int? stored, int expected)
    {
        using var f = new RaceFixture();
        if (stored is int s)
        {
            f.Prefs.SetInt("selectedDance", s);
        }

        var runner = PlayerRunner(f);
        runner.Dance();

        Assert.Equal(expected, runner.anim!.GetInteger("AnimationType"));
    }

    [Fact]
    public void Dance_AiRunner_DancesOneToFourAtRandom_NeverZero()
    {
        using var f = new RaceFixture(seed: 3);
        // Two paths give the manager two runners, and the one at index 1 is the AI runner.
        f.Path("A", 0f);
        f.Path("B", 2f);
        var gm = f.Manager();
        f.Frames(1);
        var ai = gm.players[1].GetComponent<CharacterController>()!;

        // The set collects each value drawn, so equality proves both that 1 to 4 all turn up and
        // that 0 or 5 never does in these 200 dances. The fixed seed makes the draws repeatable.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            ai.Dance();
            seen.Add(ai.anim!.GetInteger("AnimationType"));
        }

        Assert.Equal(new HashSet<int> { 1, 2, 3, 4 }, seen);
    }

    [Fact]
    public void Dance_StopsForGood_AndShowsSpeedZeroRatherThanNaN()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.Move();
        f.Frames(10);

        runner.Dance();
        // Dance sets the top speed to zero, so a later Move has only zero to aim for. The
        // animation's fraction would then be 0 / 0, which is NaN, and must be shown as 0. An exact
        // zero for currentSpeed also rules out easing, which would leave a remainder after five
        // steps.
        runner.Move();
        f.Frames(5);

        Assert.Equal(0f, runner.maxSpeed);
        Assert.Equal(0f, runner.speed);
        Assert.Equal(0f, runner.currentSpeed);
        Assert.Equal(0f, runner.anim!.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(GameManager.LevelType.Race)]
    [InlineData(GameManager.LevelType.Bonus)]
    public void GameOver_PassesADisabledRunnerBy_ItKeepsRunningAndDoesNotDance(GameManager.LevelType levelType)
    {
        using var f = new RaceFixture();
        f.Path();
        var gm = f.Manager(levelType: levelType);
        var runner = f.World.Instantiate(RaceFixture.Runner("Runner")).GetComponent<CharacterController>()!;
        f.RunUntilGameplay();
        runner.Move();

        // Disabled just before the game ends, while its target speed is still 5. The unchanged
        // speeds and animation value 0 show that neither the stop nor the dance reached it.
        runner.Enabled = false;
        gm.StartGameOver();

        Assert.Equal(5f, runner.speed);
        Assert.Equal(5f, runner.maxSpeed);
        Assert.Equal(0, runner.anim!.GetInteger("AnimationType"));
    }

    /// <summary>
    /// The top speed tells the two endings apart. A race only stops the runner and keeps the 5,
    /// while a bonus level makes it dance, which sets the top speed to 0.
    /// </summary>
    [Theory]
    [InlineData(GameManager.LevelType.Race, 5f)]
    [InlineData(GameManager.LevelType.Bonus, 0f)]
    public void GameOver_StopsEveryRunner_AndInABonusLevelMakesThemDance(GameManager.LevelType levelType, float topSpeedAfter)
    {
        using var f = new RaceFixture();
        f.Path();
        var gm = f.Manager(levelType: levelType);
        var runner = f.World.Instantiate(RaceFixture.Runner("Runner")).GetComponent<CharacterController>()!;
        f.RunUntilGameplay();
        runner.Move();

        gm.StartGameOver();

        Assert.Equal(0f, runner.speed);
        Assert.Equal(topSpeedAfter, runner.maxSpeed);
    }

    [Fact]
    public void Fall_KnocksDownOnce_AndTheRunnerNoLongerMoves()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.Move();
        f.Frames(30);
        var where = runner.Transform.Position;
        float distance = runner.distanceTravelled;

        // The second Fall must not count, and the speed set by hand afterwards must not move a
        // runner that is down: distance and place are compared with the values from before the
        // fall.
        runner.Fall();
        runner.Fall();
        runner.speed = 5f;
        f.Frames(30);

        Assert.Equal(CharacterController.MovementType.FreeFall, runner.movementType);
        Assert.Equal(1, runner.falls);
        Assert.Equal(0f, runner.currentSpeed);
        Assert.Equal(distance, runner.distanceTravelled);
        AssertNear(where, runner.Transform.Position);
    }

    [Fact]
    public void Fall_PlaysTheKnockDownSoundOnlyForTheFirstFall()
    {
        using var f = new RaceFixture();
        f.Path();
        f.Manager(g => g.characterObjects[0] = RaceFixture.Runner("Char0", "Player", o => o.AddComponent<AudioSource>().Clip = GameSounds.Hit()));
        f.Frames(1);
        var runner = GameManager.instance!.players[0].GetComponent<CharacterController>()!;
        Assert.Same(runner.GetComponent<AudioSource>(), runner.audioPlayer);

        runner.Fall();
        Assert.True(runner.audioPlayer!.IsPlaying);
        // The sound is silenced between the two falls. Otherwise the first one could still be
        // playing and hide whether the second started it again.
        runner.audioPlayer.Stop();
        runner.Fall();

        Assert.False(runner.audioPlayer.IsPlaying);
    }

    [Fact]
    public void Revive_PutsTheRunnerOnItsPathWithoutOffset_FacingAlongIt_AndResetsTheHips()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        var hips = f.World.CreateObject("Hips", runner.Transform);
        runner.hips = hips.Transform;
        runner.offset = new Vector3(1f, 0f, 0f);
        runner.distanceTravelled = 6f;
        f.Frames(1);
        runner.Fall();
        runner.Transform.Position = new Vector3(3f, 0.2f, -5f);
        runner.Transform.Forward = Vector3.UnitX;
        hips.Transform.LocalPosition = new Vector3(0.5f, -0.4f, 0.2f);

        // Revive places the runner by its distance, 6, and ignores both where the body was moved
        // and the sideways offset. No frame runs before the checks, because the next one adds the
        // offset again and moves it to X = 1.
        runner.Revive();

        Assert.Equal(CharacterController.MovementType.OnTrack, runner.movementType);
        AssertNear(new Vector3(0f, 0f, -6f), runner.Transform.Position);
        AssertNear(new Vector3(0f, 0f, -1f), runner.Transform.Forward);
        Assert.Equal(Vector3.Zero, hips.Transform.LocalPosition);

        f.Frames(1);
        AssertNear(new Vector3(1f, 0f, -6f), runner.Transform.Position);
    }

    /// <summary>
    /// Both rows must end alike: control is back, no stop is pending and the runner stands. The
    /// stop asked for in mid-jump is settled by getting up and not kept for later.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KnockedDownInMidJump_GettingUpGivesControlBack_AndSettlesAStopAskedForMeanwhile(bool stopAsked)
    {
        // The test runner's animations carry no events at all: nothing but Revive can hand control back.
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.Move();
        f.Frames(10);
        runner.SwitchControll(0);
        if (stopAsked)
        {
            runner.Stop();
        }

        runner.Fall();
        f.Seconds(3f);
        runner.Revive();

        Assert.True(runner.canBeControlled);
        Assert.False(runner.triedToStop);
        Assert.Equal(0f, runner.speed);
        runner.Move();
        // Ten steps of 5 % easing from rest reach 5 × (1 - 0.95^10), about 2, so a value above 1
        // shows that the runner really gets going again.
        f.Frames(10);
        Assert.Equal(runner.maxSpeed, runner.speed);
        Assert.True(runner.currentSpeed > 1f);

        // A later jump's end finds no stale stop to apply.
        runner.CheckIfHadToStop();
        Assert.Equal(runner.maxSpeed, runner.speed);
    }

    [Fact]
    public void Revive_OnTheTrack_IsIgnored()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        // The runner is moved off its path and no frame runs before the check, since following the
        // path would move it back even without Revive.
        runner.Transform.Position = new Vector3(4f, 0f, 0f);

        runner.Revive();

        AssertNear(new Vector3(4f, 0f, 0f), runner.Transform.Position);
    }

    [Fact]
    public void RunnerWithoutAPath_NeverMoves_AndGetsUpWhereItLies()
    {
        using var f = new RaceFixture();
        f.Path();
        f.Manager();
        f.Frames(1);
        // Created after the manager has set up its own runners, so this one has no path. Its
        // distance and normalized position must stay 0, and Revive must put it back on track
        // without moving it.
        var spare = f.World.Instantiate(RaceFixture.Runner("Spare"));
        spare.Transform.Position = new Vector3(7f, 0f, 1f);
        var runner = spare.GetComponent<CharacterController>()!;

        runner.Move();
        f.Frames(50);
        Assert.Null(runner.racePath);
        Assert.Equal(0f, runner.distanceTravelled);
        AssertNear(new Vector3(7f, 0f, 1f), spare.Transform.Position);
        Assert.Equal(0f, runner.GetCurrentPosNormilized());

        runner.Fall();
        runner.Revive();
        Assert.Equal(CharacterController.MovementType.OnTrack, runner.movementType);
        AssertNear(new Vector3(7f, 0f, 1f), spare.Transform.Position);
    }

    [Fact]
    public void PathEdited_TheDistanceJumpsToTheClosestPointOfTheNewPath()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        runner.distanceTravelled = 5f;
        f.Frames(1);

        // The path is moved 3 units back along its own direction: the runner's spot is now 8 units along it.
        var path = runner.racePath!;
        // The runner stands at Z -5. Measured from the new start at Z 3, that is 3 + 5 = 8.
        // NotifyEdited updates the distance at once, with no frame in between.
        path.ControlPoints[0] = new Vector3(0f, 0f, 3f);
        path.ControlPoints[1] = new Vector3(0f, 0f, -17f);
        path.NotifyEdited();

        Assert.Equal(8f, runner.distanceTravelled, 2);
    }

    [Fact]
    public void FinishContact_MakesTheRunnerDance()
    {
        using var f = new RaceFixture();
        var runner = PlayerRunner(f);
        f.World.CreateObject("Finish", o =>
        {
            o.Tag = "Finish";
            o.Transform.Position = new Vector3(0f, 1f, -3f);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 2f, 0.5f);
        });

        runner.Move();
        f.Seconds(3f);

        Assert.Equal(0f, runner.maxSpeed);
        // The box begins 2.75 units along the path, and the runner stops near there. Without the
        // contact, three seconds from rest would carry it about 13 units, so the upper limit of 4
        // proves the stop.
        Assert.InRange(runner.distanceTravelled, 2.5f, 4f);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together and not each one
    /// alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
