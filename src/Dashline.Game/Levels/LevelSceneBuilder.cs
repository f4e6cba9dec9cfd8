using System.Numerics;
using Dashline.Engine.Paths;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Game.Levels;

/// <summary>
/// Builds a whole level scene from a checked <see cref="LevelFile"/>: sky and light, the race paths and the
/// "Event Path", the track and the distant scenery around it, the jump and ladder volumes, the obstacles, the finish
/// line and its confetti, the camera event volumes, the cameras, the hold area, the title card and, last, the race
/// manager with its runner templates (so that its creation step finds every path); a bonus level also gets the camera
/// target group and the crowd template. The same builder serves every level; nothing is written per level in code.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Creates the level's objects in <paramref name="world"/>; call inside a scene build.</summary>
    public static void Build(World world, LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        var course = CourseGeometry.FromCourse(level.Course);
        var frame = TrackFrame.Of(level);
        BuildLook(world, level.Look ?? new SceneLook());
        var eventPath = BuildPaths(world, level, course);
        TrackVisuals.Build(world, level, course, frame);
        Scenery.Build(world, level, course);
        BuildActionTriggers(world, course, frame);
        BuildObstacles(world, level, course, frame);
        var finishPose = course.PoseAt(level.Finish.At);
        var finish = TriggerTemplates.FinishLine(world, finishPose, frame, level.Finish.Depth);
        float pillars = frame.HalfWidth + (TrackVisuals.PillarWidth * 0.5f);
        FinishConfetti.Create(
            world,
            finishPose.ToWorld(new Vector3(frame.CentreOffset - pillars, TrackVisuals.ArchHeight, 0f)),
            finishPose.ToWorld(new Vector3(frame.CentreOffset + pillars, TrackVisuals.ArchHeight, 0f)),
            finishPose.Forward);
        BuildPathEvents(world, level, eventPath, frame, includeUnbaked: false);
        CameraRig.Build(world, level, course, frame, finish);
        HoldArea.Build(world);
        RaceHud.Build(world, course.Length > 0f ? level.Finish.At / course.Length : 1f, GameAudio.CoinTick, GameAudio.Click, GameAudio.Effects);
        LevelTitleCard.Create(world, level.Name);
        BuildManager(world, level);
    }

    /// <summary>
    /// Creates the "Event Path" (the course's centre line) and one path per lane, named after the lane; returns the
    /// event path.
    /// </summary>
    public static SplinePath BuildPaths(World world, LevelFile level, CourseGeometry course)
    {
        var eventPath = CreatePath(world, EventPath, course.LaneControlPoints(0f));
        for (int i = 0; i < level.Lanes.Count; i++)
        {
            var lane = level.Lanes[i];
            CreatePath(world, lane.Name, lane.ControlPoints ?? course.LaneControlPoints(lane.Offset ?? 0f));
        }

        return eventPath;
    }

    /// <summary>
    /// Creates the "Path Events" object: a <see cref="PathEvents"/> laying camera event volumes on
    /// <paramref name="eventPath"/>, one entry per level entry. Baked entries get their volume at the baked
    /// placement; unbaked ones are left empty for the baker when <paramref name="includeUnbaked"/>, and skipped
    /// (with a warning) otherwise, since a running level cannot use an entry without its volume.
    /// </summary>
    public static PathEvents BuildPathEvents(World world, LevelFile level, SplinePath eventPath, TrackFrame frame, bool includeUnbaked)
    {
        var obj = world.CreateObject("Path Events");
        var events = obj.AddComponent<PathEvents>();
        events.path = eventPath;
        events.eventTriggerTemplate = TriggerTemplates.EventTrigger(frame);
        var entries = new List<PathEvents.PathEvent>(level.PathEvents.Count);
        int skipped = 0;
        foreach (var e in level.PathEvents)
        {
            var entry = new PathEvents.PathEvent
            {
                distance = e.Distance,
                cameraAngle = Enum.Parse<CameraController.CameraAngle>(e.CameraAngle),
            };

            if (e.EventTrigger is { } placed)
            {
                var trigger = world.Instantiate(events.eventTriggerTemplate, obj.Transform);
                trigger.Transform.Position = placed.Position;
                trigger.Transform.Rotation = Dashline.Engine.Numerics.MathX.FromEuler(placed.Rotation);
                entry.eventTrigger = trigger;
            }
            else if (!includeUnbaked)
            {
                skipped++;
                continue;
            }

            entries.Add(entry);
        }

        if (skipped > 0)
        {
            world.Log.Warn($"Level '{level.Name}': {skipped} camera event(s) have no baked volume and are left out; run bake-events on the level file.");
        }

        events.pathEvents = entries.ToArray();
        return events;
    }

    private static SplinePath CreatePath(World world, string name, List<System.Numerics.Vector3> points)
    {
        var obj = world.CreateObject(name);
        var path = obj.AddComponent<SplinePath>();
        path.ControlPoints.AddRange(points);
        path.NotifyEdited();
        return path;
    }

    internal static void BuildLook(World world, SceneLook look)
    {
        var settings = world.CreateObject("Render Settings").AddComponent<RenderSettings>();
        var top = Color.FromHex(look.SkyTop) ?? settings.SkyTop;
        var horizon = Color.FromHex(look.SkyHorizon) ?? settings.SkyHorizon;
        settings.SkyTop = top;
        settings.SkyHorizon = horizon;
        settings.SkyBottom = Color.FromHex(look.SkyBottom) ?? settings.SkyBottom;
        settings.LightDirection = look.LightDirection;
        settings.LightColor = Color.FromHex(look.LightColor) ?? settings.LightColor;
        settings.Ambient = Color.FromHex(look.Ambient) ?? settings.Ambient;
        settings.FogFromSky = true;
        settings.FogColor = horizon;
        settings.ClearColor = horizon;
        settings.FogNear = look.FogStart;
        settings.FogFar = look.FogEnd;
    }

    internal static void BuildActionTriggers(World world, CourseGeometry course, TrackFrame frame)
    {
        var root = world.CreateObject("Action Triggers");
        int jumps = 0;
        int ladders = 0;
        foreach (var f in course.Features)
        {
            if (f.Kind == CourseFeatureKind.Gap)
            {
                TriggerTemplates.Action(world, root.Transform, $"Jump {++jumps}", course.PoseAt(f.Start - TriggerTemplates.JumpLead), frame, ActionTrigger.TriggerType.Jump, false);
            }
            else
            {
                ladders++;
                TriggerTemplates.Action(world, root.Transform, $"Ladder {ladders} Foot", course.PoseAt(f.Start - 0.45f), frame, ActionTrigger.TriggerType.Ladder, false);
                TriggerTemplates.Action(world, root.Transform, $"Ladder {ladders} Top", course.PoseAt(f.End + 0.6f), frame, ActionTrigger.TriggerType.Ladder, true);
            }
        }
    }

    private static void BuildObstacles(World world, LevelFile level, CourseGeometry course, TrackFrame frame)
    {
        var root = world.CreateObject("Obstacles");
        for (int i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            var kind = level.ObstacleKinds[o.Kind];
            var pose = course.PoseAt(o.At);
            if (kind.Type is "bar" or "arm")
            {
                // The track's edges seen from the post, which stands o.Offset right of the centre line.
                float left = frame.CentreOffset - frame.HalfWidth - o.Offset;
                float right = frame.CentreOffset + frame.HalfWidth - o.Offset;
                var template = ObstacleTemplates.Bar($"Bar {i + 1}", kind, o, level.Layers.Obstacle, left, right);
                var bar = world.Instantiate(template, root.Transform);
                bar.Transform.Position = pose.Position + (pose.Right * o.Offset);
                bar.Transform.Rotation = pose.Rotation;
                continue;
            }

            var group = world.CreateObject($"Spikes {i + 1}", root.Transform);
            for (int lane = 0; lane < level.Lanes.Count; lane++)
            {
                if ((o.Lanes is not null && !o.Lanes.Contains(lane)) || level.Lanes[lane].Offset is not float offset)
                {
                    continue;
                }

                float phase = o.BeginAt + (lane * o.PhaseStep);
                phase -= MathF.Floor(phase);
                var trap = world.Instantiate(ObstacleTemplates.SpikeTrap($"Spike Trap {lane + 1}", kind, o, phase, level.Layers.Obstacle), group.Transform);
                trap.Transform.Position = pose.Position + (pose.Right * offset);
                trap.Transform.Rotation = pose.Rotation;
            }
        }
    }

    private static void BuildManager(World world, LevelFile level)
    {
        var manager = world.CreateObject("Game Manager").AddComponent<GameManager>();
        manager.levelType = level.LevelType == "Bonus" ? GameManager.LevelType.Bonus : GameManager.LevelType.Race;
        manager.characterObjects = RunnerTemplates.Characters(level);
        manager.enemys = RunnerTemplates.Enemies(level);
        manager.soundManager = GameAudio.SoundManagerTemplate(GameAudio.SceneKind.Race);
        if (manager.levelType == GameManager.LevelType.Bonus)
        {
            // The cameras film the crowd through the group; the manager creates the crowd on its start step.
            BonusTemplates.TargetGroup(world);
            manager.playerBonusTemplate = BonusTemplates.Crowd(level);
        }
    }
}
