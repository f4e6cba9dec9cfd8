/*
 * Runs virtual cameras through a CameraBrain and checks which one goes live and what pose the main
 * camera ends up with. The constructor puts MainCamera and CameraBrain on one object, so the
 * brain's transform is the picture's transform. Tests add cameras with AddCamera, change priority,
 * activity or targets, and step the world; a change shows only after a Frame. The tests cover
 * choosing, blending, following and framing, then the main camera's lookup and projection, and at
 * the end shaking and headless worlds.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Cameras;

public class CameraBrainTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();
    private readonly CameraBrain _brain;
    private readonly MainCamera _main;

    public CameraBrainTests()
    {
        var camera = _world.CreateObject("Main Camera");
        _main = camera.AddComponent<MainCamera>();
        _brain = camera.AddComponent<CameraBrain>();
    }

    public void Dispose() => _world.Dispose();

    private VirtualCamera AddCamera(string name, Vector3 position, int priority = 0, float fov = 50f)
    {
        var obj = _world.CreateObject(name);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    private void Run(float seconds, float dt = Dt)
    {
        // Rounding matters: 0.6 s over 1/60 s may come out just under 36 in floating point, and a
        // plain cast would lose a frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            _world.Frame(dt);
        }
    }

    /// <summary>
    /// Only the order of the priorities counts. In the last row all are negative, and -1 still
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0, 0 }, "Side")]
    [InlineData(new[] { 1, 0, 0, 0 }, "Back")]
    [InlineData(new[] { 0, 0, 0, 5 }, "Win")]
    [InlineData(new[] { -3, -1, -2, -4 }, "Side")]
    public void LiveCamera_IsTheHighestPriority(int[] priorities, string expected)
    {
        string[] names = ["Back", "Side", "Top", "Win"];
        for (int i = 0; i < names.Length; i++)
        {
            AddCamera(names[i], new Vector3(i * 10, 0, 0), priorities[i]);
        }

        _world.Frame(Dt);

        Assert.Equal(expected, _brain.LiveCamera?.Name);
    }

    [Fact]
    public void Tie_GoesToTheMostRecentlyActivatedOrReprioritised()
    {
        var a = AddCamera("A", Vector3.Zero, 1);
        var b = AddCamera("B", Vector3.UnitX, 1);
        _world.Frame(Dt);
        // Equal priorities, so B wins as the camera activated later.
        Assert.Same(b, _brain.LiveCamera);

        // Raising and restoring the priority leaves the numbers tied but makes A the latest to
        // change. No frame runs in between, so the setter itself has to record the change.
        a.Priority = 2;
        a.Priority = 1;
        _world.Frame(Dt);
        Assert.Same(a, _brain.LiveCamera);

        b.Object.SetActive(false);
        b.Object.SetActive(true);
        _world.Frame(Dt);
        Assert.Same(b, _brain.LiveCamera);
    }

    [Fact]
    public void DeactivatedOrDisabledCamera_DropsOut()
    {
        AddCamera("Low", Vector3.Zero, 0);
        var high = AddCamera("High", Vector3.UnitX, 10);
        _world.Frame(Dt);
        Assert.Same(high, _brain.LiveCamera);

        high.Object.SetActive(false);
        _world.Frame(Dt);
        Assert.Equal("Low", _brain.LiveCamera?.Name);

        high.Object.SetActive(true);
        // The object is active again here, so this checks the component's own switch separately
        // from SetActive.
        high.Enabled = false;
        _world.Frame(Dt);
        Assert.Equal("Low", _brain.LiveCamera?.Name);
    }

    /// <summary>
    /// With no live camera before it, the first one takes over within a single frame, field of view
    /// included, and no blend begins.
    /// </summary>
    [Fact]
    public void FirstLiveCamera_IsCutTo()
    {
        AddCamera("Back", new Vector3(3, 4, 5), 1, fov: 40f);

        _world.Frame(Dt);

        Assert.Equal(new Vector3(3, 4, 5), _main.Transform.Position);
        Assert.Equal(40f, _main.FieldOfView);
        Assert.False(_brain.IsBlending);
    }

    [Fact]
    public void AllCamerasInactive_MainCameraHoldsItsLastPose()
    {
        var runner = _world.CreateObject("Runner");
        var cam = AddCamera("Back", Vector3.Zero, 1);
        cam.Follow = runner.Transform;
        cam.LookAt = runner.Transform;
        cam.Damping = 0f;
        _world.Frame(Dt);
        var held = _main.Transform.Position;
        var heldRotation = _main.Transform.Rotation;

        cam.Object.SetActive(false);
        runner.Transform.Position = new Vector3(0, 0, -50);
        // The runner has moved 50 m, but with no live camera the picture must neither chase it nor
        // return to the origin for the whole second.
        Run(1f);

        Assert.Null(_brain.LiveCamera);
        Assert.Equal(held, _main.Transform.Position);
        Assert.Equal(heldRotation, _main.Transform.Rotation);
    }

    [Fact]
    public void Reactivation_BlendsFromTheHeldPoseToTheRunner()
    {
        var runner = _world.CreateObject("Runner");
        var cam = AddCamera("Back", Vector3.Zero, 1);
        cam.Follow = runner.Transform;
        cam.Damping = 0f;
        cam.FollowOffset = new Vector3(0, 0, 6);
        _world.Frame(Dt);
        cam.Object.SetActive(false);
        runner.Transform.Position = new Vector3(0, 0, -20);
        _world.Frame(Dt);

        cam.Object.SetActive(true);
        // The held pose is Z 6, from a runner at 0 plus the offset of 6. The camera's new place is
        // -20 + 6 = -14. The frame that brings the camera back only starts the blend, so the
        // picture is still at 6.
        _world.Frame(Dt);
        Assert.True(_brain.IsBlending);
        Assert.Equal(6f, _main.Transform.Position.Z, 3);

        Run(0.6f);
        Assert.Equal(-14f, _main.Transform.Position.Z, 3);
    }

    /// <summary>
    /// With t as elapsed time over 0.6 s, the fraction is t * t * (3 - 2t). At 0.15 s t is 0.25,
    /// which gives 0.0625 * 2.5 = 0.15625. Past the end it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.15625f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.45f, 0.84375f)]
    [InlineData(0.6f, 1f)]
    [InlineData(2f, 1f)]
    public void Blend_FollowsAnEaseInOutOver0_6Seconds(float seconds, float expectedFraction)
    {
        var a = AddCamera("A", Vector3.Zero, 1, fov: 40f);
        var b = AddCamera("B", new Vector3(10, 0, 0), 0, fov: 60f);
        _world.Frame(Dt);

        b.Priority = 2;
        // This frame switches to B at fraction 0, so the seconds run below are exactly the time
        // spent blending.
        _world.Frame(Dt);
        Assert.Same(b, _brain.LiveCamera);
        Run(seconds);

        Assert.Equal(10f * expectedFraction, _main.Transform.Position.X, 3);
        Assert.Equal(40f + (20f * expectedFraction), _main.FieldOfView, 3);
        Assert.Same(a.Object.World, _world);
    }

    [Theory]
    [InlineData(0f, 0.1f, 1f)]
    [InlineData(1.2f, 0.6f, 0.5f)]
    public void CameraWithItsOwnBlendIn_IsCutOrBlendedOverThatTime(float blendIn, float seconds, float expectedFraction)
    {
        AddCamera("A", Vector3.Zero, 1);
        var b = AddCamera("B", new Vector3(10, 0, 0), 0);
        // Overrides the 0.6 s used when a camera leaves this alone. 0 means a cut, and 1.2 puts
        // the picture halfway after 0.6 s.
        b.BlendIn = blendIn;
        _world.Frame(Dt);

        b.Priority = 2;
        _world.Frame(Dt);
        Run(seconds);

        Assert.Equal(10f * expectedFraction, _main.Transform.Position.X, 2);
    }

    [Fact]
    public void InterruptedBlend_ContinuesFromTheBlendedPoseWithoutAJump()
    {
        AddCamera("A", Vector3.Zero, 1);
        var b = AddCamera("B", new Vector3(10, 0, 0), 0);
        var c = AddCamera("C", new Vector3(0, 10, 0), 0);
        _world.Frame(Dt);
        b.Priority = 2;
        _world.Frame(Dt);
        Run(0.3f);
        var before = _main.Transform.Position;
        // Half of the 0.6 s blend has passed, so X is half of 10.
        Assert.Equal(5f, before.X, 2);

        c.Priority = 3;
        // The new blend must start from the mixed pose near X 5. Starting from B's own pose would
        // throw the picture to X 10.
        _world.Frame(Dt);

        Assert.Same(c, _brain.LiveCamera);
        Assert.True(Vector3.Distance(before, _main.Transform.Position) < 0.01f);
        Run(0.6f);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), _main.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Follow_DampingIsFrameRateIndependentAndClosesMostOfTheGapInDampingSeconds()
    {
        // Gives each frame rate its own world and returns where the camera is after the same span
        // of time, which is 15, 30 or 72 frames.
        Vector3 At(float dt, float seconds)
        {
            using var world = new World();
            var target = world.CreateObject("Target");
            var cam = world.CreateObject("Cam").AddComponent<VirtualCamera>();
            cam.Follow = target.Transform;
            cam.FollowOffset = Vector3.Zero;
            cam.Damping = 0.5f;
            var main = world.CreateObject("Main");
            main.AddComponent<MainCamera>();
            main.AddComponent<CameraBrain>();
            // Lets the camera take up its target first, because the first target is jumped to.
            // Only the move after this frame is damped.
            world.Frame(dt);
            target.Transform.Position = new Vector3(10, 0, 0);
            int frames = (int)MathF.Round(seconds / dt);
            for (int i = 0; i < frames; i++)
            {
                world.Frame(dt);
            }

            return cam.Transform.Position;
        }

        var at60 = At(1f / 60f, 0.5f);
        var at144 = At(1f / 144f, 0.5f);
        var at30 = At(1f / 30f, 0.5f);

        Assert.Equal(at60.X, at144.X, 2);
        Assert.Equal(at60.X, at30.X, 2);
        // Damping is the time in which about 95 per cent of the gap closes: after 0.5 s roughly
        // 9.5 of the 10 m are covered.
        Assert.InRange(at60.X, 9.4f, 9.6f);
    }

    [Fact]
    public void LockToTargetYaw_KeepsTheOffsetBehindTheRunnerAsItTurns()
    {
        var runner = _world.CreateObject("Runner");
        var cam = AddCamera("Back", Vector3.Zero, 1);
        cam.Follow = runner.Transform;
        cam.LookAt = runner.Transform;
        cam.Binding = CameraBindingMode.LockToTargetYaw;
        cam.FollowOffset = new Vector3(0, 3, 6);
        cam.LookAtOffset = Vector3.Zero;
        cam.Damping = 0f;

        // Facing -X (a quarter turn left): behind is +X.
        runner.Transform.Rotation = MathX.FromEuler(new Vector3(0, 90, 0));
        _world.Frame(Dt);

        // The quarter turn carries the offset (0, 3, 6) to (6, 3, 0): the height stays, and the 6
        // m behind moves from +Z to +X.
        var p = cam.Transform.Position;
        Assert.Equal(6f, p.X, 3);
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
        // The runner stands at the origin, so the direction from the camera to it is simply -p.
        var toRunner = Vector3.Normalize(-p);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toRunner) > 0.9999f);
    }

    [Fact]
    public void FollowTargetFromNone_JumpsThenLaterTargetChangesAreDamped()
    {
        var first = _world.CreateObject("First");
        var second = _world.CreateObject("Second");
        second.Transform.Position = new Vector3(20, 0, 0);
        var cam = AddCamera("Back", new Vector3(-100, 0, 0), 1);
        cam.FollowOffset = Vector3.Zero;
        cam.Damping = 1f;

        cam.Follow = first.Transform;
        _world.Frame(Dt);
        // Exact equality in spite of a damping of 1 s: going from no target to a first one skips
        // the damping, or the camera would sweep in from X -100.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        cam.Follow = second.Transform;
        _world.Frame(Dt);
        // After one frame the camera has left 0 but is far from 20, so swapping one target for
        // another is eased.
        Assert.InRange(cam.Transform.Position.X, 0.1f, 5f);
    }

    [Fact]
    public void FollowingATargetGroup_PullsBackToFitTheGroup()
    {
        var groupObject = _world.CreateObject("Crowd");
        var group = groupObject.AddComponent<CameraTargetGroup>();
        var a = _world.CreateObject("A");
        var b = _world.CreateObject("B");
        a.Transform.Position = new Vector3(-10, 0, 0);
        b.Transform.Position = new Vector3(10, 0, 0);
        group.AddMember(a.Transform, 1f, 0f);
        group.AddMember(b.Transform, 1f, 0f);
        var cam = AddCamera("Top", Vector3.Zero, 1, fov: 60f);
        cam.Follow = groupObject.Transform;
        cam.FollowOffset = new Vector3(0, 0, 5);
        // A padding of 1 leaves the group's radius as it is, so the distance depends on the radius
        // and the field of view alone.
        cam.GroupFramingPadding = 1f;
        cam.Damping = 0f;

        _world.Frame(Dt);

        // Radius 10 at a half-angle of 30 degrees needs 20 m.
        Assert.Equal(20f, cam.Transform.Position.Z, 3);
    }

    [Fact]
    public void MainCameraFind_CachesAndFindsAgainAfterDestruction()
    {
        Assert.Same(_main, MainCamera.Find(_world));
        Assert.Same(_main, MainCamera.Find(_world));

        var other = _world.CreateObject("Other Camera").AddComponent<MainCamera>();
        _world.Destroy(_main.Object);
        // The destruction has been carried out by the end of this frame. The camera found earlier
        // must then be dropped in favour of the one that remains.
        _world.Frame(Dt);

        Assert.Same(other, MainCamera.Find(_world));
    }

    [Fact]
    public void WorldToScreen_PutsAPointAheadAtTheCentreAndRefusesPointsBehind()
    {
        // An unrotated camera looks along -Z, so from Z 10 the origin lies ahead and Z 20 behind.
        _main.Transform.Position = new Vector3(0, 0, 10);

        Assert.True(_main.WorldToScreen(Vector3.Zero, 1280, 720, out var centre));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);

        Assert.True(_main.WorldToScreen(new Vector3(0, 1, 0), 1280, 720, out var above));
        // Screen Y grows downward, so a point higher in the world gets a smaller Y.
        Assert.True(above.Y < 360f);

        Assert.False(_main.WorldToScreen(new Vector3(0, 0, 20), 1280, 720, out _));
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(60, true)]
    [InlineData(144, true)]
    [InlineData(240, true)]
    [InlineData(60, false)]
    public void Shake_JoltsThePictureAcrossItsViewThenLandsExactlyOnTheUnshakenPose(int fps, bool live)
    {
        float dt = 1f / fps;
        var cam = AddCamera("Back", new Vector3(2f, 3f, 9f), 1);
        cam.LookAt = _world.CreateObject("Target").Transform;
        // Gives the camera time to settle on its target, so that any later movement comes from the
        // shake.
        Run(0.5f, dt);
        if (!live)
        {
            // No live camera: the picture holds its last pose, and the shake plays on top of the held pose.
            cam.Object.SetActive(false);
            Run(0.1f, dt);
        }

        var still = _brain.Transform.Position;
        var forward = _brain.Transform.Forward;

        _brain.Shake(0.2f, 0.4f);
        float furthest = 0f;
        // Watches 0.35 s of the 0.4 s shake. The further 0.1 s run after the loop takes it past
        // its end at each of the frame rates.
        for (float t = 0f; t < 0.35f; t += dt)
        {
            _world.Frame(dt);
            var moved = _brain.Transform.Position - still;
            furthest = MathF.Max(furthest, moved.Length());
            // The first argument of Shake is the largest offset in metres; the factor 1.001 only
            // allows for rounding.
            Assert.True(moved.Length() <= 0.2f * 1.001f);

            // Across and up the view, never toward or away from what it films.
            Assert.True(MathF.Abs(Vector3.Dot(moved, forward)) < 1e-3f);
            // CurrentPose leaves the shake out: the jolt is added to the transform alone, so it
            // cannot build up from frame to frame.
            Assert.Equal(still, _brain.CurrentPose.Position);
        }

        Assert.True(furthest > 0.05f, $"furthest {furthest}");
        Run(0.1f, dt);
        Assert.False(_brain.IsShaking);
        // Exact equality, because the last shaken offset must be gone completely, not merely
        // small.
        Assert.Equal(still, _brain.Transform.Position);
    }

    [Fact]
    public void Shake_AWeakerOneDuringAStrongShakeIsLostInIt()
    {
        AddCamera("Back", new Vector3(0f, 2f, 6f), 1);
        _world.Frame(Dt);
        _brain.Shake(0.3f, 1f);
        _world.Frame(Dt);

        // Were the weaker shake to replace the strong one or lengthen it, the picture would still
        // be shaking when the first one's 1 s is over.
        _brain.Shake(0.05f, 3f);
        Run(1.05f);

        Assert.False(_brain.IsShaking);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadlessWorld_PicksAndAnnouncesTheLiveCamera_ButWritesNoPose(bool headless)
    {
        _world.Headless = headless;
        var back = AddCamera("Back", new Vector3(0, 3, 8), priority: 1);
        VirtualCamera? announced = null;
        _brain.LiveCameraChanged += (_, now) => announced = now;

        Run(0.1f);

        Assert.Same(back, _brain.LiveCamera);
        Assert.Same(back, announced);
        // A headless brain leaves its transform at the origin where the object was created, while
        // choosing the camera and raising the event work as usual.
        Assert.Equal(headless ? Vector3.Zero : new Vector3(0, 3, 8), _brain.Transform.Position);
    }
}
