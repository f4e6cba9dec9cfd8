using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Game.Levels;

/// <summary>
/// The track's trigger volumes, built across the whole track: camera event volumes (the <see cref="PathEvents"/>
/// template), jump volumes before gaps, ladder volumes at the foot and the top of walls, and the finish line.
/// </summary>
public static class TriggerTemplates
{
    /// <summary>Height of the volumes that runners pass through.</summary>
    public const float VolumeHeight = 2.4f;

    /// <summary>How far before a gap the jump volume's middle lies.</summary>
    public const float JumpLead = 0.7f;

    /// <summary>The camera event volume: a box across the track carrying an <see cref="EventTrigger"/>.</summary>
    public static Template EventTrigger(TrackFrame frame)
    {
        return new Template("Event Trigger", root =>
        {
            Box(root, frame, 0.6f);
            root.AddComponent<EventTrigger>();
        });
    }

    /// <summary>Creates a jump or ladder volume named <paramref name="name"/> at <paramref name="pose"/>.</summary>
    public static SceneObject Action(World world, Transform parent, string name, CoursePose pose, TrackFrame frame, ActionTrigger.TriggerType type, bool isExit)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = pose.Position;
        obj.Transform.Rotation = pose.Rotation;
        Box(obj, frame, 0.8f);
        var trigger = obj.AddComponent<ActionTrigger>();
        trigger.triggerType = type;
        trigger.isExit = isExit;
        return obj;
    }

    /// <summary>Creates the finish line: a box tagged "Finish" across the track with the <see cref="Finish"/> report.</summary>
    public static SceneObject FinishLine(World world, CoursePose pose, TrackFrame frame, float depth)
    {
        var obj = world.CreateObject("Finish");
        obj.Tag = Tags.Finish;
        obj.Transform.Position = pose.Position;
        obj.Transform.Rotation = pose.Rotation;
        Box(obj, frame, depth);
        obj.AddComponent<Finish>();
        return obj;
    }

    // Every volume stands on the course's centre line (the event path too), so it is shifted to the track's middle.
    private static void Box(SceneObject obj, TrackFrame frame, float depth)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3((frame.HalfWidth * 2f) + 1f, VolumeHeight, depth);
        box.Center = new Vector3(frame.CentreOffset, VolumeHeight * 0.5f, 0f);
    }
}
