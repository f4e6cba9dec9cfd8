/*
 * Drives AI runners through small worlds frame by frame and reads the effect on their
 * CharacterController: speed, pending stops, falls and revival. Ai builds a runner with child eyes
 * that serve as ray origins, and StartRace carries the world past the countdown and the random
 * start delay. Tests about running create a manager first, because StartRace waits for its
 * gameplay state; the contact and overlay tests work without one. Most sight tests place a block
 * at InSight and compare the speed with zero or with the runner's own maxSpeed.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Runners;

public class AIInputTests
{
    private const int ObstacleLayer = 8;
    private const float Sight = 1f;

    // The eye sits 0.3 in front of the runner's centre at chest height; the runner faces -Z.
    private static readonly Vector3 EyeLocal = new(0f, 0.5f, -0.3f);
    /// <summary>
    /// With the eye at z -0.3 and a block 0.2 deep centred at z -1, the near face is at -0.9, so
    /// the ray meets it after 0.6, well inside the sight distance of 1.
    /// </summary>
    private static readonly Vector3 InSight = new(0f, 0.5f, -1f);
    private static readonly Vector3 BlockSize = new(0.2f, 0.2f, 0.2f);

    private static AIInput Ai(World world, Vector3 at, Vector3[]? eyes = null, float maxSpeed = 5f)
    {
        var runner = Runner(world, at, tag: "Enemy", name: "Rival", extra: o =>
        {
            // The top speed is set before AIInput is added, so the component's random scaling
            // starts from this value and not from a default.
            o.GetComponent<CharacterController>()!.maxSpeed = maxSpeed;
            var origins = new List<Transform>();
            foreach (var local in eyes ?? [EyeLocal])
            {
                // Each eye is a child of the runner, so its position and direction follow when the
                // runner moves or turns.
                var eye = world.CreateObject("Eye", o.Transform);
                eye.Transform.LocalPosition = local;
                origins.Add(eye.Transform);
            }

            var ai = o.AddComponent<AIInput>();
            ai.rayOrigins = origins.ToArray();
            // The field is a bit mask, not a layer number: layer 8 becomes 1 << 8, which is 256.
            ai.obstacleLayer = 1 << ObstacleLayer;
            ai.sightDistance = Sight;
        });
        return runner.GetComponent<AIInput>()!;
    }

    // Into the race and past the staggered start of every runner.
    private static void StartRace(World world)
    {
        RunUntilGameplay(world);
        // The longest possible delay plus three frames leaves room for the frame that lets the
        // runner go and the one in which it acts on that, so no runner is still waiting when a
        // test reads its speed.
        Run(world, AIInput.MaxStartDelay + (3f * Dt60));
    }

    [Fact]
    public void TopSpeed_IsScaledOnceAtRandom_NeverAboveTheConfiguredOne()
    {
        using var world = NewWorld(seed: 3);
        var speeds = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            var ai = Ai(world, new Vector3(i * 2f, 0f, 0f), maxSpeed: 5f);
            // The scale lies between 0.8 and 1, so a configured 5 gives 4 to 5. Tests must
            // therefore compare a running speed with maxSpeed and not with 5.
            Assert.InRange(ai.characterController!.maxSpeed, 4f, 5f);
            speeds.Add(ai.characterController.maxSpeed);
        }

        // All forty draws come from one seeded world, so the result repeats, and forty different
        // values show that each runner gets its own draw.
        Assert.Equal(40, speeds.Count);
    }

    [Fact]
    public void BeforeTheStart_StandsStill_ThenSetsOffAShortRandomMomentAfterIt()
    {
        using var world = NewWorld(seed: 5);
        Manager(world);
        var field = new List<AIInput>();
        for (int i = 0; i < 12; i++)
        {
            field.Add(Ai(world, new Vector3(i * 2f, 0f, 0f)));
        }

        while (GameManager.instance!.gameState != GameManager.GameState.Gameplay)
        {
            world.Frame(Dt60);
            // The check follows the frame, so it also covers the frame in which the state turns to
            // gameplay: even then nobody may move yet.
            Assert.All(field, ai => Assert.Equal(0f, ai.characterController!.speed));
        }

        double start = world.Time.Time;
        var setOff = new double[field.Count];
        // NaN marks a runner that has not set off. One that never does keeps it and fails the
        // range check below, since NaN compares lower than any number.
        Array.Fill(setOff, double.NaN);
        for (int f = 0; f < 60; f++)
        {
            world.Frame(Dt60);
            for (int i = 0; i < field.Count; i++)
            {
                // Only the first moving frame is recorded; later frames find a number already
                // there and leave it alone.
                if (double.IsNaN(setOff[i]) && field[i].characterController!.speed > 0f)
                {
                    setOff[i] = world.Time.Time - start;
                }
            }
        }

        // canRun is set 0.1 to 0.8 s after the start; the next frame's request sets the runner off.
        Assert.All(setOff, t => Assert.InRange(t, AIInput.MinStartDelay, AIInput.MaxStartDelay + (2 * Dt60) + 1e-6));
        // Times are measured in whole frames, so some of the twelve runners may share one. More
        // than three different times is enough to show separate delays.
        Assert.True(setOff.Distinct().Count() > 3, "the field left the line in lockstep");
        Assert.All(field, ai => Assert.True(ai.canRun));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(0, false)]
    [InlineData(ObstacleLayer, true)]
    public void Rays_CountOnlyCollidersOnTheObstacleLayers(int layer, bool expectStopped)
    {
        using var world = NewWorld();
        Manager(world);
        var ai = Ai(world, Vector3.Zero);
        // The block stands in the same spot in each case, so only its layer decides: 3 and 0 are
        // outside the mask and let the runner pass, 8 is in it and stops the runner.
        Block(world, InSight, BlockSize, layer);

        StartRace(world);

        Assert.Equal(expectStopped ? 0f : ai.characterController!.maxSpeed, ai.characterController!.speed);
    }

    [Fact]
    public void Rays_StartAtEachOriginAndTurnWithTheRunner()
    {
        using var world = NewWorld();
        Manager(world);

        // Two eyes, left and right; only the right one has the block ahead of it.
        var ai = Ai(world, Vector3.Zero, eyes: [new Vector3(-0.5f, 0.5f, -0.3f), new Vector3(0.5f, 0.5f, -0.3f)]);
        // The block reaches from x 0.4 to 0.6, so the ray at x 0.5 hits it while the one at -0.5
        // passes well clear. One hit among several rays must be enough to stop.
        var block = Block(world, new Vector3(0.5f, 0.5f, -1f), BlockSize, ObstacleLayer);
        StartRace(world);
        Assert.Equal(0f, ai.characterController!.speed);

        // Turned round, both rays look away from the block.
        ai.Transform.Rotation = MathX.FromEuler(new Vector3(0f, 180f, 0f));
        // A single frame is enough in both directions, because the rays are cast anew each frame
        // and the runner's speed follows at once.
        world.Frame(Dt60);
        Assert.Equal(ai.characterController.maxSpeed, ai.characterController.speed);
        Assert.NotNull(block);
    }

    [Fact]
    public void Rays_BeyondTheSightDistance_DoNotStopTheRunner()
    {
        using var world = NewWorld();
        Manager(world);
        var ai = Ai(world, Vector3.Zero);
        // The block's centre is 1.2 from the eye and its near face 1.1, just past the sight
        // distance of 1. Moving it only 0.2 closer would put the face in reach.
        Block(world, EyeLocal + new Vector3(0f, 0f, -(Sight + 0.2f)), BlockSize, ObstacleLayer);

        StartRace(world);

        Assert.Equal(ai.characterController!.maxSpeed, ai.characterController.speed);
    }

    [Fact]
    public void Rays_WithoutOrigins_TheRunnerNeverStops()
    {
        using var world = NewWorld();
        Manager(world);
        var ai = Ai(world, Vector3.Zero);
        // Null stands for a runner whose origins were never assigned; the frames must run without
        // an exception and without a stop, even with a block straight ahead.
        ai.rayOrigins = null;
        Block(world, InSight, BlockSize, ObstacleLayer);

        StartRace(world);

        Assert.Equal(ai.characterController!.maxSpeed, ai.characterController.speed);
    }

    [Fact]
    public void ObstacleThatStaysInReach_KeepsTheRunnerStopped_UntilItMoves()
    {
        using var world = NewWorld();
        Manager(world);
        var ai = Ai(world, Vector3.Zero);
        var runner = ai.characterController!;
        StartRace(world);
        Assert.Equal(runner.maxSpeed, runner.speed);

        // The runner is already at full speed when the block appears, so this covers stopping in
        // mid-run. The speed is checked in each of the 180 frames, so a stop that lapses for one
        // frame would fail.
        var block = Block(world, InSight, BlockSize, ObstacleLayer);
        for (int i = 0; i < 180; i++)
        {
            world.Frame(Dt60);
            Assert.Equal(0f, runner.speed);
        }

        block.Transform.Position += new Vector3(5f, 0f, 0f);
        world.Frame(Dt60);
        Assert.Equal(runner.maxSpeed, runner.speed);
    }

    [Fact]
    public void RayHitDuringAJump_IsRememberedAndAppliedWhenControlReturns()
    {
        using var world = NewWorld();
        Manager(world);
        var ai = Ai(world, Vector3.Zero);
        var runner = ai.characterController!;
        StartRace(world);

        // Taking control away is how the test puts the runner in its jump state: the ray hit may
        // then only set triedToStop and must leave the speed alone.
        runner.canBeControlled = false;
        Block(world, InSight, BlockSize, ObstacleLayer);
        world.Frame(Dt60);

        Assert.Equal(runner.maxSpeed, runner.speed);
        Assert.True(runner.triedToStop);

        // Control has to come back before the check, because CheckIfHadToStop applies a pending
        // stop only to a runner that can be controlled.
        runner.SwitchControll(1);
        runner.CheckIfHadToStop();
        Assert.Equal(0f, runner.speed);
    }

    [Fact]
    public void ObstacleContact_KnocksDown_RevivesThreeSecondsAfterTheLastContact_ThenProtectsForThree()
    {
        using var world = NewWorld();
        var ai = Ai(world, Vector3.Zero);
        var runner = ai.characterController!;
        var hazardAt = new Vector3(20f, 0.5f, 0f);
        Volume<Obstacle>(world, hazardAt, new Vector3(1f, 1f, 1f), tag: "Obstacle");

        void Touch()
        {
            // Stepping out to the origin first ends any overlap, so the move back counts as a new
            // contact. Without it, a second call would find the runner still inside the hazard.
            runner.Transform.Position = Vector3.Zero;
            Step(world);
            runner.Transform.Position = hazardAt;
            Step(world);
        }

        Touch();
        Assert.Equal(CharacterController.MovementType.FreeFall, runner.movementType);

        // A second contact while down restarts the wait.
        Run(world, 1f);
        Touch();
        // The second contact comes about 1 s after the first. After 2.5 s more, 3.5 s have passed
        // since the first contact but only 2.5 since the last, so the runner is still down;
        // another 0.6 s makes 3.1 and it is up.
        Run(world, 2.5f);
        Assert.Equal(CharacterController.MovementType.FreeFall, runner.movementType);
        Run(world, 0.6f);
        Assert.Equal(CharacterController.MovementType.OnTrack, runner.movementType);
        Assert.True(ai.invulnerability);

        Touch();
        Assert.Equal(CharacterController.MovementType.OnTrack, runner.movementType);

        // The runner revived about 0.1 s before the contact above, so three more seconds take it
        // just past the end of its protection.
        Run(world, 3f);
        Assert.False(ai.invulnerability);
        Touch();
        Assert.Equal(CharacterController.MovementType.FreeFall, runner.movementType);
        // Four contacts give two falls: the one while already down and the one under protection do
        // not count.
        Assert.Equal(2, runner.falls);
    }

    [Fact]
    public void DebugOverlay_ShowsEveryRayAsAYellowLineEachFrame()
    {
        using var world = NewWorld();
        var ai = Ai(world, Vector3.Zero, eyes: [new Vector3(-0.5f, 0.5f, -0.3f), new Vector3(0.5f, 0.5f, -0.3f)]);
        var registry = RenderRegistry.Of(world);
        registry.DiagnosticsVisible = true;

        for (int frame = 0; frame < 3; frame++)
        {
            // The list is emptied before each frame, so two lines afterwards means both rays were
            // drawn in that very frame, not left over from an earlier one.
            registry.DebugLines.Clear();
            world.Frame(Dt60);

            var lines = registry.DebugLines.Lines.ToArray();
            Assert.Equal(2, lines.Length);
            for (int i = 0; i < 2; i++)
            {
                var eye = ai.rayOrigins![i];
                Assert.Equal(Color.Yellow, lines[i].Color);
                // Line i belongs to origin i and reaches from the eye to the full sight distance
                // along its forward direction.
                Assert.True(Vector3.Distance(eye.Position, lines[i].A) < 1e-4f);
                Assert.True(Vector3.Distance(eye.Position + (eye.Forward * Sight), lines[i].B) < 1e-4f);
            }
        }
    }
}
