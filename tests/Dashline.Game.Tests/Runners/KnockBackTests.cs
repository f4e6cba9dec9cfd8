/*
 * Checks where an obstacle throws a runner and that it can get up there. Track sets up a race on a
 * 40-unit path whose runners have PlayerInput and KnockBack, and runs it until gameplay begins.
 * Each test then places an obstacle, moves the runner through its input, waits for the fall with
 * UntilDown, lets the slide finish and looks at where the body lies and which way it faces. The
 * same frame time is used throughout a Track, so a case holds for one frame rate from start to
 * end.
 */
using System.Numerics;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;
using Dashline.Game.Tests.Levels;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Runners;

public class KnockBackTests
{
    private sealed class Track : IDisposable
    {
        public Track(float dt)
        {
            Dt = dt;
            F.Path(length: 40f);
            Manager = F.Manager(g =>
            {
                // Each character template is replaced, so the player gets the knock-back parts
                // whichever one the manager picks. This happens in the manager's setup, before the
                // runners are created.
                for (int i = 0; i < g.characterObjects.Count; i++)
                {
                    g.characterObjects[i] = RaceFixture.Runner("Char" + i, "Player", o =>
                    {
                        o.AddComponent<PlayerInput>();
                        o.AddComponent<KnockBack>();
                    });
                }
            });
            GameFixtures.RunUntilGameplay(F.World, dt, 20f);
            Runner = Manager.players[0].GetComponent<CharacterController>()!;
            Input = Runner.GetComponent<PlayerInput>()!;
        }

        /// <summary>
        /// Initialized before the constructor's body runs, which uses it from its second statement
        /// on.
        /// </summary>
        public RaceFixture F { get; } = new();

        public float Dt { get; }

        public GameManager Manager { get; }

        public CharacterController Runner { get; }

        public PlayerInput Input { get; }

        public SplinePath Path => Runner.racePath!;

        public void Seconds(float s) => F.Seconds(s, Dt);

        // Runs until the runner is down, at most a few seconds.
        public void UntilDown(float max = 6f)
        {
            // Stops at the first frame in which the runner is off the track. If time runs out
            // first, the assertion below fails, so callers can rely on a runner that is down.
            for (float t = 0f; t < max && Runner.movementType == CharacterController.MovementType.OnTrack; t += Dt)
            {
                F.Frames(1, Dt);
            }

            Assert.Equal(CharacterController.MovementType.FreeFall, Runner.movementType);
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void ASpikeTrap_ThrowsTheRunnerBackOffItsPlate_WhereItLiesAndGetsUpClearOfIt(int fps)
    {
        using var track = new Track(1f / fps);
        var kind = new ObstacleKind { Type = "spikes" };
        var placement = new ObstaclePlacement { Kind = "spikes", At = 0f, AttackTime = 2f };

        // Down at first, up after 1 s: the runner runs onto the plate and is caught on it when the spikes rise.
        var trap = track.F.World.Instantiate(ObstacleTemplates.SpikeTrap("Spike Trap", kind, placement, 0.5f, 9));
        trap.Transform.Position = track.Path.GetPointAtDistance(4.2f, EndOfPathInstruction.Stop);
        // Inactive children are searched too, so the box is found even if it is switched off while
        // the spikes are down.
        var hazard = trap.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
        track.Input.Move(true);
        track.UntilDown();
        // The input is released so that the runner stays put after getting up. Running on would
        // spoil the later comparison of its Z with the place where it lay.
        track.Input.Move(false);

        track.Seconds(KnockBack.SlideSeconds + 0.1f);

        var lying = track.Runner.Transform.Position;
        Assert.False(LevelTestWorld.Contains(hazard, lying + new Vector3(0f, 0.3f, 0f)), $"lies at {lying} in the trap at {trap.Transform.Position}");
        // The path runs along -Z, so back means a larger Z. With the plate at -4.2 the runner must
        // lie above -3.4.
        Assert.True(lying.Z > trap.Transform.Position.Z + 0.8f, $"thrown back: lies at {lying.Z}, the plate at {trap.Transform.Position.Z}");
        Assert.True(Vector3.Dot(track.Runner.Transform.Forward, -Vector3.UnitZ) > 0.9f, "faces away from the push and topples toward it");
        // The distance must follow the slide, because Revive places the runner by its distance. If
        // it kept the old value, the runner would get up back at the trap.
        Assert.True(MathF.Abs(-lying.Z - track.Runner.distanceTravelled) < 0.01f, $"lies at {lying}, distance {track.Runner.distanceTravelled}, trap at {trap.Transform.Position}");

        // Gets up where it lies, clear of the plate.
        track.Seconds(PlayerInput.ReturnDelaySeconds);
        Assert.Equal(CharacterController.MovementType.OnTrack, track.Runner.movementType);
        Assert.Equal(lying.Z, track.Runner.Transform.Position.Z, 2);
        Assert.False(LevelTestWorld.Contains(hazard, track.Runner.Transform.Position + new Vector3(0f, 0.3f, 0f)));
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void ATurningBar_CarriesTheRunnerTheWayItSweeps(float speed)
    {
        using var track = new Track(1f / 60f);
        var kind = new ObstacleKind { Type = "bar", Length = 8f, Height = 1f, Thickness = 0.4f };

        // A post 2 m left of the path, 6 m along: the bar sweeps over the standing runner's spot.
        var placement = new ObstaclePlacement { Kind = "bar", At = 0f, Speed = speed, StartAngle = speed > 0f ? -90f : 90f };
        var bar = track.F.World.Instantiate(ObstacleTemplates.Bar("Bar", kind, placement, 9));
        var post = new Vector3(-2f, 0f, -6f);
        bar.Transform.Position = post;
        track.Input.Move(true);
        track.Seconds(0.5f);
        track.Input.Move(false);
        // The runner coasts after the input is released. This second lets it almost stop, so that
        // feet is a fair starting point for measuring the throw.
        track.Seconds(1f);
        var feet = track.Runner.Transform.Position;
        track.UntilDown(9f);

        track.Seconds(KnockBack.SlideSeconds + 0.1f);

        // The bar moves at the runner as a turn about the post: (z, -x) × the turn's sign.
        var arm = feet - post;
        // With feet at Z -2.5, for example, the arm is (2, 0, 3.5). A positive speed then sweeps
        // along (3.5, 0, -2), to the right and ahead, and a negative one the opposite way.
        var sweep = Vector3.Normalize(new Vector3(arm.Z, 0f, -arm.X) * MathF.Sign(speed));
        var moved = track.Runner.Transform.Position - feet;
        moved.Y = 0f;
        Assert.True(moved.Length() > 0.5f, $"moved {moved}");
        // A dot product above 0.5 allows up to 60 degrees between throw and sweep. The match can't
        // be exact, since the sideways part is limited to MaxAcross.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), sweep) > 0.5f, $"moved {moved}, the bar sweeps {sweep}");
        // The runner faces against its own movement, so it is thrown backwards whichever way the
        // bar turns.
        Assert.True(Vector3.Dot(track.Runner.Transform.Forward, Vector3.Normalize(moved)) < -0.99f);
        Assert.InRange(MathF.Abs(moved.X), 0f, KnockBack.MaxAcross + 1e-3f);
    }
}
