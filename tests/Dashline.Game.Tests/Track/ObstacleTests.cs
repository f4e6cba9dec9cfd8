using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class ObstacleTests
{
    private static (Rotating Continuous, Rotating Stepped, Obstacle Obstacle) Course(World world)
    {
        var continuous = RotatingTests.Bar(world, r => r.speed = 40f);
        var stepped = RotatingTests.Bar(world, r =>
        {
            r.durable = true;
            r.durableangle = 90;
            r.rotateTime = 2;
        });
        var obstacle = world.CreateObject("Obstacles", o => o.AddComponent<Obstacle>().workingComponents = [continuous, stepped]).GetComponent<Obstacle>()!;
        return (continuous, stepped, obstacle);
    }

    [Fact]
    public void GameOver_StopsAContinuousPartAtOnce_AndASteppedOneAfterItsStepAndPause()
    {
        using var world = NewWorld();
        var manager = RacingManager(world);
        var (continuous, stepped, _) = Course(world);
        var steppedStart = stepped.rotatingPart!.Rotation;

        // Half way through the first quarter turn.
        Run(world, 1f);
        manager.StartGameOver();
        Assert.False(continuous.Enabled);
        Assert.False(stepped.Enabled);

        // The continuous part's last move may still land in the next physics step; then it stands.
        Step(world);
        var frozen = continuous.rotatingPart!.Rotation;
        Run(world, 3f);
        Assert.True(MathX.Angle(frozen, continuous.rotatingPart.Rotation) < 1e-3f);

        // The stepped part finished its quarter turn and its pause, and never started another.
        Assert.False(stepped.IsStepping);
        Assert.InRange(MathX.Angle(steppedStart, stepped.rotatingPart.Rotation), 89f, 90.01f);
        var rest = stepped.rotatingPart.Rotation;
        Run(world, 5f);
        Assert.True(MathX.Angle(rest, stepped.rotatingPart.Rotation) < 1e-3f);
    }

    [Fact]
    public void GameOver_WhileTheObstacleIsDisabled_LeavesItsPartsWorking()
    {
        using var world = NewWorld();
        var manager = RacingManager(world);
        var (continuous, stepped, obstacle) = Course(world);
        Run(world, 0.5f);

        obstacle.Enabled = false;
        manager.StartGameOver();

        Assert.True(continuous.Enabled);
        Assert.True(stepped.Enabled);
        var before = continuous.rotatingPart!.Rotation;
        Run(world, 1f);
        Assert.InRange(MathX.Angle(before, continuous.rotatingPart.Rotation), 39f, 41f);
    }
}
