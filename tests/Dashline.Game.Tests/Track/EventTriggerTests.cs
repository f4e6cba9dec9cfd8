/*
 * Checks the volume that changes the camera view when the player's runner enters it. CameraRig
 * builds four cameras under a controller that is reached through the static
 * CameraController.instance, and the tests read the chosen view from the camera priorities: the
 * live one has 1 and the others 0. A runner is moved into the volume and one physics step reports
 * the contact.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;
using static Dashline.Game.Tests.Track.TrackFixtures;

namespace Dashline.Game.Tests.Track;

public class EventTriggerTests
{
    private static readonly Vector3 VolumeAt = new(0f, 0.5f, -5f);

    private static VirtualCamera[] CameraRig(World world)
    {
        // The order matters, because a camera angle picks its camera by position in this array:
        // Side is expected at index 1 and Top at index 2.
        var names = new[] { "Back", "Side", "Top", "Win" };
        var cams = new VirtualCamera[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            cams[i] = world.CreateObject(names[i]).AddComponent<VirtualCamera>();
        }

        var controller = world.CreateObject("Camera Controller", o => o.AddComponent<CameraController>().cameras = cams);
        Assert.Same(controller.GetComponent<CameraController>(), CameraController.instance);
        world.Frame(Dt60);
        return cams;
    }

    private static int[] Priorities(VirtualCamera[] cams) => Array.ConvertAll(cams, c => c.Priority);

    [Fact]
    public void PlayerRunner_SwitchesTheCameraOnce_ThenTheTriggerIsSpent()
    {
        using var world = NewWorld();
        var cams = CameraRig(world);
        var trigger = Volume<EventTrigger>(world, VolumeAt, new Vector3(6f, 3f, 1f), t => t.cameraAngle = CameraController.CameraAngle.Side);
        var player = Runner(world, Vector3.Zero, tag: "Player");

        player.Transform.Position = VolumeAt;
        Step(world);

        Assert.Equal(new[] { 0, 1, 0, 0 }, Priorities(cams));
        Assert.False(trigger.Enabled);

        // Another volume turned the view since; passing the spent trigger again changes nothing.
        CameraController.instance!.SwitchCamera(CameraController.CameraAngle.Top);
        // Leaving the volume for a step makes the next move a fresh entry. The view must stay on
        // Top, where a trigger still at work would turn it back to Side.
        player.Transform.Position = Vector3.Zero;
        Step(world);
        player.Transform.Position = VolumeAt;
        Step(world);
        Assert.Equal(new[] { 0, 0, 1, 0 }, Priorities(cams));
    }

    /// <summary>
    /// The lower-case "player" shows that the tag must match in case as well.
    /// </summary>
    [Theory]
    [InlineData("Enemy")]
    [InlineData("player")]
    [InlineData("")]
    public void OtherRunners_EnteringTheVolume_ChangeNothing(string tag)
    {
        using var world = NewWorld();
        var cams = CameraRig(world);
        var trigger = Volume<EventTrigger>(world, VolumeAt, new Vector3(6f, 3f, 1f), t => t.cameraAngle = CameraController.CameraAngle.Top);
        var before = Priorities(cams);
        var runner = Runner(world, Vector3.Zero, tag: tag);

        runner.Transform.Position = VolumeAt;
        Step(world);

        Assert.Equal(before, Priorities(cams));
        // Still enabled, so a runner with the wrong tag does not use the trigger up.
        Assert.True(trigger.Enabled);
    }
}
