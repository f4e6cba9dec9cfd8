/*
 * Checks the trigger volumes that make a runner jump or climb a ladder. Each test places volumes
 * in a world, moves a runner or another body into them and advances physics with Step, because the
 * contact is noticed there. The results are read from the runner's speed, speed limit, control
 * flag and animator, and from the volume's pastCharacters list, which remembers whom it has
 * already met.
 */
using System.Numerics;
using Dashline.Engine.Physics;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class ActionTriggerTests
{
    private static readonly Vector3 VolumeAt = new(0f, 0.5f, -5f);
    private static readonly Vector3 VolumeSize = new(4f, 2f, 1f);
    private static readonly Vector3 Behind = new(0f, 0f, 0f);

    private static ActionTrigger JumpVolume(Dashline.Engine.Scenes.World world) =>
        Volume<ActionTrigger>(world, VolumeAt, VolumeSize, t => t.triggerType = ActionTrigger.TriggerType.Jump);

    /// <summary>
    /// A ladder is a pair of volumes: isExit false marks the foot, where climbing starts, and true
    /// marks the top, where it ends.
    /// </summary>
    private static ActionTrigger LadderVolume(Dashline.Engine.Scenes.World world, Vector3 at, bool isExit) =>
        Volume<ActionTrigger>(world, at, VolumeSize, t =>
        {
            t.triggerType = ActionTrigger.TriggerType.Ladder;
            t.isExit = isExit;
        });

    /// <summary>
    /// Puts the runner in place directly instead of letting it run there; the physics step that
    /// follows is what reports entering or leaving a volume.
    /// </summary>
    private static void Enter(Dashline.Engine.Scenes.World world, CharacterController runner, Vector3 at)
    {
        runner.Transform.Position = at;
        Step(world);
    }

    /// <summary>
    /// A runner under control is set to its maxSpeed, from 1.5 to 5. One already out of control
    /// keeps 1.5, yet still gets a jump number and is recorded.
    /// </summary>
    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 1.5f)]
    public void Jump_CommitsTheRunner_AndKeepsTheTargetOfARunnerAlreadyOutOfControl(bool controllable, float expectedSpeed)
    {
        using var world = NewWorld();
        var jump = JumpVolume(world);
        var runner = Runner(world, Behind);
        runner.maxSpeed = 5f;
        runner.speed = 1.5f;
        runner.canBeControlled = controllable;
        // -1 lies outside the valid range of 0 to 4, so a number written by the volume cannot be
        // mistaken for the starting value.
        runner.anim!.SetInteger("Jump ID", -1);

        Enter(world, runner, VolumeAt);

        Assert.Equal(expectedSpeed, runner.speed);
        Assert.False(runner.canBeControlled);
        Assert.InRange(runner.anim.GetInteger("Jump ID"), 0, 4);
        Assert.Single(jump.pastCharacters);
    }

    [Fact]
    public void Jump_SecondEntryAfterBeingPutBackBehind_DoesNotJumpAgain()
    {
        using var world = NewWorld();
        var jump = JumpVolume(world);
        var runner = Runner(world, Behind);
        Enter(world, runner, VolumeAt);
        Assert.False(runner.canBeControlled);

        // The jump ended and the runner stopped; then it is put back on its path behind the volume.
        runner.canBeControlled = true;
        runner.speed = 0f;
        runner.anim!.SetInteger("Jump ID", -1);
        // The step behind the volume ends the first contact, so the next call is a real new entry.
        // It is refused because the runner is still in pastCharacters.
        Enter(world, runner, Behind);
        Enter(world, runner, VolumeAt);

        Assert.True(runner.canBeControlled);
        Assert.Equal(0f, runner.speed);
        Assert.Equal(-1, runner.anim.GetInteger("Jump ID"));
        Assert.Single(jump.pastCharacters);
    }

    [Fact]
    public void JumpId_OverManyJumps_TakesEveryValueFromZeroToFourAndNoOther()
    {
        // The fixed seed makes the drawn jump numbers repeat from run to run.
        using var world = NewWorld(seed: 7);
        JumpVolume(world);
        var runners = new List<CharacterController>();
        // A volume makes a runner jump once, so 200 draws take 200 runners. They wait one unit
        // apart, at z from 10 to 209, well away from the volume at -5.
        for (int i = 0; i < 200; i++)
        {
            var r = Runner(world, Behind + new Vector3(0f, 0f, 10f + i));
            r.anim!.SetInteger("Jump ID", -1);
            runners.Add(r);
        }

        Step(world);
        foreach (var r in runners)
        {
            r.Transform.Position = VolumeAt;
        }

        Step(world);

        // Counts how often each number came up. 200 draws over five numbers average 40 apiece, so
        // an empty count points to a value that is never drawn.
        var seen = new int[5];
        foreach (var r in runners)
        {
            int id = r.anim!.GetInteger("Jump ID");
            Assert.InRange(id, 0, 4);
            seen[id]++;
        }

        Assert.All(seen, n => Assert.True(n > 0));
    }

    [Fact]
    public void Ladder_FootSlowsTheClimbAndTopRestoresIt()
    {
        using var world = NewWorld();
        var footAt = new Vector3(0f, 0.5f, -5f);
        var topAt = new Vector3(0f, 4.5f, -7f);
        LadderVolume(world, footAt, isExit: false);
        LadderVolume(world, topAt, isExit: true);
        var runner = Runner(world, Behind);

        // The foot lowers the speed limit to 0.4 and sets the climbing flag. The top must undo
        // both, or the runner would stay slow after the ladder.
        Enter(world, runner, footAt);
        Assert.True(runner.anim!.GetBool("On Ladder"));
        Assert.Equal(0.4f, runner.speedLimit);

        Enter(world, runner, topAt);
        Assert.False(runner.anim.GetBool("On Ladder"));
        Assert.Equal(1f, runner.speedLimit);
    }

    [Fact]
    public void Ladder_OnlyTheTopVolume_LeavesARunnerThatIsNotClimbingAsItWas()
    {
        using var world = NewWorld();
        var topAt = new Vector3(0f, 0.5f, -7f);
        LadderVolume(world, topAt, isExit: true);
        var runner = Runner(world, Behind);
        runner.maxSpeed = 5f;
        // Gets the runner going before it meets the volume, so the test can show that a top volume
        // alone takes neither speed nor control from it.
        runner.Move();

        Enter(world, runner, topAt);

        Assert.False(runner.anim!.GetBool("On Ladder"));
        Assert.Equal(1f, runner.speedLimit);
        Assert.True(runner.canBeControlled);
        Assert.Equal(5f, runner.speed);
    }

    [Fact]
    public void Contact_OfSomethingThatIsNotARunner_IsRecordedOnceAndIgnored()
    {
        using var world = NewWorld();
        var jump = JumpVolume(world);
        world.CreateObject("Crate", o =>
        {
            o.Transform.Position = VolumeAt;
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().IsTrigger = true;
        });
        world.CreateObject("Ball", o =>
        {
            o.Transform.Position = VolumeAt;
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().IsTrigger = true;
        });

        Step(world);

        // Neither body has a CharacterController, so both count as null. The first contact adds
        // that null and the second finds it already in the list, which leaves one entry for two
        // bodies.
        Assert.Equal(new CharacterController?[] { null }, jump.pastCharacters);
    }
}
