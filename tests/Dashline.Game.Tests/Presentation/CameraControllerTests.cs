/*
 * Checks how CameraController steers its virtual cameras: the camera whose object name equals the
 * current angle's name gets priority 1 and the rest 0, while targets go to the first three cameras
 * by position in the array. CameraRig builds the cameras and a controller over them, and frames of
 * a RaceFixture run the start steps. Later cases let a race or a bonus level set the target, and
 * check that only one controller is live at a time.
 */
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Presentation;

public class CameraControllerTests
{
    /// <summary>A camera controller over one virtual camera per name, in that order; its start step has not run yet.</summary>
    internal static CameraController CameraRig(World world, params string[] names) => CameraRig(world, CameraController.CameraAngle.Back, names);

    /// <summary>
    /// Array order follows the order of the names, which matters because SetTarget goes by index
    /// while SwitchCamera goes by name.
    /// </summary>
    internal static CameraController CameraRig(World world, CameraController.CameraAngle angle, params string[] names)
    {
        var cams = new VirtualCamera[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            cams[i] = world.CreateObject(names[i]).AddComponent<VirtualCamera>();
        }

        // Cameras and angle are filled in by the setup callback, so both are in place before the
        // controller's start step in the next frame.
        var obj = world.CreateObject("Camera Controller", o =>
        {
            var c = o.AddComponent<CameraController>();
            c.cameras = cams;
            c.cameraAngle = angle;
        });
        return obj.GetComponent<CameraController>()!;
    }

    [Theory]
    [InlineData(CameraController.CameraAngle.Back, new[] { 1, 0, 0, 0 })]
    [InlineData(CameraController.CameraAngle.Side, new[] { 0, 1, 0, 0 })]
    [InlineData(CameraController.CameraAngle.Top, new[] { 0, 0, 1, 0 })]
    [InlineData(CameraController.CameraAngle.Win, new[] { 0, 0, 0, 1 })]
    public void Start_ShowsTheConfiguredAngle_ByExactCameraName(CameraController.CameraAngle angle, int[] expected)
    {
        using var f = new RaceFixture();
        var controller = CameraRig(f.World, angle, "Back", "Side", "Top", "Win");

        f.Frames(1);

        // Start must leave exactly one camera raised; the numbers are in the order Back, Side,
        // Top, Win.
        Assert.Equal(expected, controller.cameras.Select(c => c.Priority));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("BACK")]
    [InlineData("Back ")]
    [InlineData("Back Camera")]
    public void SwitchCamera_NameDifferingOnlySlightly_NeverGetsThePriority(string name)
    {
        using var f = new RaceFixture();
        // The rig's starting angle is Back too, so both the start step and the explicit switch
        // look for "Back" and find no exact match. Case, a trailing space or a longer name is
        // enough to miss.
        var controller = CameraRig(f.World, name, "Side", "Top");
        f.Frames(1);

        controller.SwitchCamera(CameraController.CameraAngle.Back);

        Assert.All(controller.cameras, c => Assert.Equal(0, c.Priority));
    }

    [Fact]
    public void SetTarget_WithFiveCameras_TouchesOnlyTheFirstThree()
    {
        using var f = new RaceFixture();
        var controller = CameraRig(f.World, "Back", "Side", "Top", "Win", "Extra");
        var own = f.World.CreateObject("Scene target").Transform;
        // The fourth camera gets only a LookAt and the fifth only a Follow, so the test notices
        // both a scene target being overwritten and an empty one being filled.
        controller.cameras[3].LookAt = own;
        controller.cameras[4].Follow = own;
        var runner = f.World.CreateObject("Runner").Transform;

        controller.SetTarget(runner);

        for (int i = 0; i < 3; i++)
        {
            Assert.Same(runner, controller.cameras[i].LookAt);
            Assert.Same(runner, controller.cameras[i].Follow);
        }

        Assert.Same(own, controller.cameras[3].LookAt);
        Assert.Null(controller.cameras[3].Follow);
        Assert.Null(controller.cameras[4].LookAt);
        Assert.Same(own, controller.cameras[4].Follow);
        Assert.Same(runner, controller.GetTarget());

        // Null is a valid target: it clears the first three cameras and the remembered target.
        controller.SetTarget(null);
        Assert.Null(controller.cameras[0].LookAt);
        Assert.Null(controller.GetTarget());
    }

    [Fact]
    public void StopAndStartTracking_DeactivateAndReactivateEveryCamera()
    {
        using var f = new RaceFixture();
        var controller = CameraRig(f.World, "Back", "Side", "Top", "Win", "Extra");

        // Unlike SetTarget, this reaches past the third camera, so all five must go off and come
        // back.
        controller.StopTracking();
        Assert.All(controller.cameras, c => Assert.False(c.Object.ActiveSelf));

        controller.StartTracking();
        Assert.All(controller.cameras, c => Assert.True(c.Object.ActiveSelf));
    }

    [Fact]
    public void Race_PointsTheCamerasAtThePlayersRunnerWhenItIsCreated()
    {
        using var f = new RaceFixture();
        f.Path();
        // The rig is made before the manager, so the controller is already there when the frame
        // creates the runners.
        var controller = CameraRig(f.World, "Back", "Side", "Top", "Win");
        var gm = f.Manager();

        f.Frames(1);

        Assert.Same(gm.players[0].Transform, controller.GetTarget());
        // Index 2 is the last camera a target reaches; the Win camera at index 3 keeps its own
        // framing.
        Assert.Same(gm.players[0].Transform, controller.cameras[2].Follow);
        Assert.Null(controller.cameras[3].Follow);
    }

    [Fact]
    public void BonusLevel_FilmsTheTargetGroup_WithoutChangingTheRememberedTarget()
    {
        using var f = new RaceFixture();
        var gm = f.Manager(levelType: GameManager.LevelType.Bonus);
        var group = f.World.CreateObject("Crowd centre").AddComponent<CameraTargetGroup>();
        var controller = CameraRig(f.World, "Back", "Side", "Top", "Win");

        f.Frames(1);

        // The group goes straight onto the same three cameras that SetTarget would aim.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(group.Transform, controller.cameras[i].LookAt);
            Assert.Same(group.Transform, controller.cameras[i].Follow);
        }

        Assert.Null(controller.cameras[3].LookAt);
        // Still null, so code that asks for the target must not expect the group here.
        Assert.Null(controller.GetTarget());
        Assert.Equal(GameManager.LevelType.Bonus, gm.levelType);
    }

    [Fact]
    public void Creation_SecondController_IsDestroyed_AndTheFirstStaysLive()
    {
        using var f = new RaceFixture();
        var first = CameraRig(f.World, "Back");
        // Created while the first is live, so it has to give way; its object is gone once the
        // frame has run.
        var second = CameraRig(f.World, "Side");

        f.Frames(1);

        Assert.Same(first, CameraController.instance);
        Assert.True(second.Object.IsDestroyed);
        Assert.Equal(0, second.cameras[0].Priority);

        // Destroying the live controller must clear the static instance, or a later one would be
        // taken for a duplicate and destroyed.
        f.World.Destroy(first.Object);
        f.Frames(1);
        Assert.Null(CameraController.instance);
        var third = CameraRig(f.World, "Top");
        // No frame has run since the third was created: the instance is claimed at creation, not
        // in the start step.
        Assert.Same(third, CameraController.instance);
    }
}
