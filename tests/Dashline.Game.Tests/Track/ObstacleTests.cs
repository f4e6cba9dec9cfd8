/*
 * Checks what happens to moving obstacles when the race ends. The tests start a race through
 * RacingManager, let bars or spikes work for a while, call StartGameOver and watch what still
 * moves or hits. An Obstacle component switches off the parts in its workingComponents list; a
 * continuous bar then stops, while a stepped one first finishes its turn. ContactCounter sits on a
 * runner and counts hits, so a test can tell a harmless obstacle from one that merely looks still.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Game.Content;
using Dashline.Game.Levels;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class ObstacleTests
{
    /// <summary>
    /// Builds one bar turning steadily at 40 degrees a second and one that turns 90 degrees in
    /// steps of two seconds, both handed to the same obstacle.
    /// </summary>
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
        // Enabled is already false here although the bar is only half way through its turn, so the
        // flag alone does not tell whether it has come to rest.
        Assert.False(stepped.Enabled);

        // The continuous part's last move may still land in the next physics step; then it stands.
        Step(world);
        var frozen = continuous.rotatingPart!.Rotation;
        // Three seconds cover the second that is left of the stepped bar's turn and its pause as
        // well.
        Run(world, 3f);
        Assert.True(MathX.Angle(frozen, continuous.rotatingPart.Rotation) < 1e-3f);

        // The stepped part finished its quarter turn and its pause, and never started another.
        Assert.False(stepped.IsStepping);
        Assert.InRange(MathX.Angle(steppedStart, stepped.rotatingPart.Rotation), 89f, 90.01f);
        var rest = stepped.rotatingPart.Rotation;
        // Five seconds would be enough for another two-second turn, so an unchanged rotation shows
        // that none was started.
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

        // Must come before the game over: a disabled obstacle does not react to it, and its parts
        // keep running.
        obstacle.Enabled = false;
        manager.StartGameOver();

        Assert.True(continuous.Enabled);
        Assert.True(stepped.Enabled);
        var before = continuous.rotatingPart!.Rotation;
        Run(world, 1f);
        // One second at 40 degrees a second gives about 40; the margin of one degree allows for
        // where the physics steps fall.
        Assert.InRange(MathX.Angle(before, continuous.rotatingPart.Rotation), 39f, 41f);
    }

    [Fact]
    public void GameOver_LowersASpikeTrapForGood_AndARunnerOnItsPlateIsNeverHitAgain()
    {
        using var world = NewWorld();
        var manager = RacingManager(world);
        var kind = new ObstacleKind { Type = "spikes" };
        var placement = new ObstaclePlacement { Kind = "spikes", At = 0f, AttackTime = 2f };
        var trap = world.Instantiate(ObstacleTemplates.SpikeTrap("Spike Trap", kind, placement, 0f, 9));
        var runner = Runner(world, trap.Transform.Position, extra: o => o.AddComponent<ContactCounter>());
        var counter = runner.GetComponent<ContactCounter>()!;

        // Up at once (phase 0): the runner on the plate is hit while the race is on.
        Run(world, 0.5f);
        Assert.Equal(1, counter.Contacts);
        Run(world, 1f);
        Assert.True(trap.GetComponent<Spikes>()!.IsUp);

        manager.StartGameOver();
        // The count is kept from the moment of the game over, so earlier hits do not matter and
        // any later one makes the test fail.
        int atTheEnd = counter.Contacts;
        // Thirty rounds of one second go far beyond the attack time of 2, so a trap that still
        // rose would meet the runner.
        for (int i = 0; i < 30; i++)
        {
            // A new contact every second if anything were live: the runner steps off and back on.
            runner.Transform.Position = trap.Transform.Position + new Vector3(0f, 0f, 3f);
            Run(world, 0.5f);
            runner.Transform.Position = trap.Transform.Position;
            Run(world, 0.5f);
        }

        Assert.Equal(atTheEnd, counter.Contacts);
        Assert.False(trap.GetComponent<Spikes>()!.IsUp);
        // The visible spikes must be fully down too, not just the state that decides about hits.
        Assert.Equal(0f, trap.GetComponent<SpikeVisual>()!.Progress);
    }

    [Fact]
    public void GameOver_SwitchesASteppedBarsVolumeOffAtOnce_WhileItFinishesItsStep()
    {
        using var world = NewWorld();
        var manager = RacingManager(world);
        // Half of the length of 6 is 3, more than the runner's distance of 2 from the bar, so the
        // turning bar passes through the runner.
        var kind = new ObstacleKind { Type = "bar", Length = 6f, Height = 1f };
        var placement = new ObstaclePlacement { Kind = "bar", At = 0f, Durable = true, Durableangle = 90, RotateTime = 2 };
        var bar = world.Instantiate(ObstacleTemplates.Bar("Bar", kind, placement, 9));

        // A runner standing in the sweep, a quarter turn ahead of the bar (which starts across the track, along x).
        var runner = Runner(world, bar.Transform.Position + new Vector3(0f, 0f, -2f), extra: o => o.AddComponent<ContactCounter>());
        Run(world, 0.2f);
        manager.StartGameOver();
        Run(world, 5f);

        var rotating = bar.GetComponent<Rotating>()!;
        Assert.False(rotating.IsStepping);
        // The bar did finish its quarter turn, so the zero contacts below come from its volume
        // being off and not from a bar that stopped short.
        Assert.InRange(MathX.Angle(Quaternion.Identity, rotating.rotatingPart!.Rotation), 89f, 90.01f);
        Assert.Equal(0, runner.GetComponent<ContactCounter>()!.Contacts);
    }

    private sealed class ContactCounter : Component
    {
        public int Contacts { get; private set; }

        /// <summary>
        /// Counts entries, not time spent inside: a runner that stays on a plate adds one, and has
        /// to leave and come back to add another. Colliders without the obstacle tag are ignored.
        /// </summary>
        protected override void OnTriggerEnter(Dashline.Engine.Physics.Collider other)
        {
            if (other.Object.CompareTag("Obstacle"))
            {
                Contacts++;
            }
        }
    }
}
