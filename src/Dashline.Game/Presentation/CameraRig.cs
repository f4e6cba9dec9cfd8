using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The cameras of a level: the four virtual cameras "Back", "Side", "Top" (they film the runner the race manager
/// hands them) and "Win" (beyond the finish, looking back at the arch), the main camera with its brain, and the
/// <see cref="CameraController"/> that picks among them. The "Side" camera films from the side of the track nearest
/// its runner's lane (<see cref="NearSideCamera"/>).
/// </summary>
public static class CameraRig
{
    /// <summary>Height above the track of the point the "Win" camera looks at.</summary>
    public const float FinishFocusHeight = 1.3f;

    /// <summary>Creates the cameras and the controller; returns the controller.</summary>
    public static CameraController Build(World world, LevelFile level, CourseGeometry course, TrackFrame frame, SceneObject finish)
    {
        var rig = level.Cameras;
        var start = course.PoseAt(0f);
        var back = Follower(world, Cameras.Back, rig.Back, start);
        var side = Follower(world, Cameras.Side, rig.Side, start);
        var top = Follower(world, Cameras.Top, rig.Top, start);
        var nearSide = side.Object.AddComponent<NearSideCamera>();
        nearSide.sideCamera = side;
        foreach (var lane in level.Lanes)
        {
            if (lane.Offset is float offset)
            {
                nearSide.laneOffsets[lane.Name] = offset;
            }
        }

        var focus = world.CreateObject("Finish Focus", finish.Transform);
        focus.Transform.LocalPosition = new Vector3(frame.CentreOffset, FinishFocusHeight, 0f);
        var finishPose = course.PoseAt(level.Finish.At);
        var win = Camera(world, Cameras.Win, rig.Win, finishPose.ToWorld(rig.Win.Offset + new Vector3(frame.CentreOffset, 0f, 0f)), focus.Transform.Position);
        win.LookAt = focus.Transform;
        win.LookAtOffset = Vector3.Zero;
        win.Follow = null;

        // The "Win" view faces the runner that reaches it; a blend from behind would swing the picture sideways
        // through the arch, so the picture cuts to it.
        win.BlendIn = 0f;

        var main = world.CreateObject("Main Camera");
        main.Transform.Position = back.Transform.Position;
        main.Transform.Rotation = back.Transform.Rotation;
        main.AddComponent<MainCamera>().FieldOfView = rig.Back.FieldOfView;
        main.AddComponent<CameraBrain>();

        var controller = world.CreateObject("Camera Controller").AddComponent<CameraController>();
        controller.cameras = new[] { back, side, top, win };
        controller.cameraAngle = Enum.Parse<CameraController.CameraAngle>(rig.Start);
        return controller;
    }

    // Until the race manager hands them the runner, the followers frame the start line from their offsets.
    private static VirtualCamera Follower(World world, string name, VirtualCameraDefinition definition, CoursePose start)
    {
        var camera = Camera(world, name, definition, start.ToWorld(definition.Offset), start.Position + new Vector3(0f, 1f, 0f));
        camera.FollowOffset = definition.Offset;
        camera.Binding = CameraBindingMode.LockToTargetYaw;
        return camera;
    }

    private static VirtualCamera Camera(World world, string name, VirtualCameraDefinition definition, Vector3 position, Vector3 lookAt)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<VirtualCamera>();
        camera.Damping = definition.Damping;
        camera.FieldOfView = definition.FieldOfView;
        camera.Priority = 0;
        return camera;
    }
}
