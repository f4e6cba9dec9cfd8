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
/// its runner's lane (<see cref="NearSideCamera"/>); "Side" and "Top" are framed on the action (the runner and the
/// hazard ahead, <see cref="ActionFraming"/>), "Top" close enough that the track fills the picture's width. During the
/// countdown a "Start" view (<see cref="StartCamera"/>) shows the whole field on the line.
/// </summary>
public static class CameraRig
{
    /// <summary>Height above the track of the point the "Win" camera looks at.</summary>
    public const float FinishFocusHeight = 1.3f;

    // The top view spans this much more than the track's width; the start view keeps this much room beside the
    // track for the outer runners' arms and labels, and looks at the field at this height.
    private const float TopFill = 1.7f;
    private const float StartSideRoom = 0.8f;
    private const float StartFocusHeight = 1.2f;

    /// <summary>Creates the cameras and the controller; returns the controller.</summary>
    public static CameraController Build(World world, LevelFile level, CourseGeometry course, TrackFrame frame, SceneObject finish)
    {
        var rig = level.Cameras;
        var start = course.PoseAt(0f);
        var back = Follower(world, Cameras.Back, rig.Back, start);
        var side = Follower(world, Cameras.Side, rig.Side, start);
        var top = Follower(world, Cameras.Top, rig.Top, start);
        var hazards = HazardSpots(level, course, frame);
        Frame(top, rig.Top, hazards, minLead: 1f, maxLead: 2.5f, carry: 0.6f, fillWidth: frame.HalfWidth * 2f * TopFill);
        Frame(side, rig.Side, hazards, minLead: 1.5f, maxLead: 4.5f, carry: 0.5f, fillWidth: 0f);
        StartCamera.Create(world, start.ToWorld(new Vector3(frame.CentreOffset, StartFocusHeight, -1f)), start.Forward, frame.HalfWidth + StartSideRoom, rig.Back.FieldOfView);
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

    private static void Frame(VirtualCamera camera, VirtualCameraDefinition definition, List<Vector3> hazards, float minLead, float maxLead, float carry, float fillWidth)
    {
        var framing = camera.Object.AddComponent<ActionFraming>();
        framing.view = camera;
        framing.baseOffset = definition.Offset;
        framing.minLead = minLead;
        framing.maxLead = maxLead;
        framing.carry = carry;
        framing.fillWidth = fillWidth;
        framing.hazards = hazards;
    }

    // Where each obstacle stands on the course: a bar's post, the middle of a row of spike traps.
    private static List<Vector3> HazardSpots(LevelFile level, CourseGeometry course, TrackFrame frame)
    {
        var spots = new List<Vector3>(level.Obstacles.Count);
        foreach (var o in level.Obstacles)
        {
            var pose = course.PoseAt(o.At);
            bool bar = level.ObstacleKinds.TryGetValue(o.Kind, out var kind) && kind.Type is "bar" or "arm";
            spots.Add(pose.Position + (pose.Right * (bar ? o.Offset : frame.CentreOffset)));
        }

        return spots;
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
