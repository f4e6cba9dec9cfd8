using System.Globalization;
using Dashline.Engine.Rendering;
using Dashline.Engine.Text;
using Dashline.Game.Levels;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Game.Content;

/// <summary>
/// The rules of the level format beyond its JSON shape: known names, sane ranges, references that resolve, and a
/// course on which every placed thing stands on a platform. Returns every problem found, each naming its field;
/// a value from the file is shown quoted and, when long, by its start only (<see cref="TextCut.Quote"/>).
/// </summary>
public static class LevelFileValidator
{
    /// <summary>The level types, as written in files.</summary>
    public static readonly IReadOnlyList<string> LevelTypes = new[] { "Race", "Bonus" };

    /// <summary>The obstacle types.</summary>
    public static readonly IReadOnlyList<string> ObstacleTypes = new[] { "bar", "arm", "spikes" };

    /// <summary>Clearance kept between an obstacle or the finish and a gap or a climb.</summary>
    public const float FeatureClearance = 2f;

    /// <summary>
    /// The least time an obstacle may take to come back to the same spot. A knocked-down runner lies 3 s where it
    /// fell and every new contact restarts that wait, so a hazard that returns sooner would keep it down for good.
    /// </summary>
    public const float MinReturnSeconds = AIInput.ReturnDelay + 0.2f;

    /// <summary>The most lanes (and so runners) a race may have.</summary>
    public const int MaxLanes = 8;

    /// <summary>The longest course a level may have.</summary>
    public const float MaxCourseLength = 3000f;

    /// <summary>How far from the world's origin a course may start or a hand-drawn lane may run, on each axis.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>How far beside the course's centre line a lane or an obstacle's post may stand.</summary>
    public const float MaxSideOffset = 50f;

    /// <summary>The largest size of an obstacle's part and of the track's thickness and margin.</summary>
    public const float MaxPartSize = 50f;

    /// <summary>The longest apron behind the start line.</summary>
    public const float MaxApron = 100f;

    /// <summary>The most obstacles a level may place. Each is a moving volume (a spike row one per lane) in the physics.</summary>
    public const int MaxObstacles = 100;

    /// <summary>The most obstacle shapes a level may name.</summary>
    public const int MaxObstacleKinds = 32;

    /// <summary>The most sections a course may have.</summary>
    public const int MaxSections = 200;

    /// <summary>The most control points of a hand-drawn lane.</summary>
    public const int MaxControlPoints = 1000;

    /// <summary>The most camera events a level may lay on its event path.</summary>
    public const int MaxPathEvents = 100;

    /// <summary>The most AI runner templates.</summary>
    public const int MaxEnemies = 16;

    /// <summary>The most look-ahead rays of an AI runner; every AI runner casts each of them every frame.</summary>
    public const int MaxRayOrigins = 8;

    /// <summary>The longest name (the level's, a lane's, an obstacle shape's, a runner's), in characters.</summary>
    public const int MaxNameLength = 64;

    /// <summary>How far from the runner, on each axis of its frame, an AI's look-ahead ray may start.</summary>
    public const float MaxRayOriginOffset = 5f;

    /// <summary>How far from what it films, on each axis of its frame, a virtual camera may stand.</summary>
    public const float MaxCameraOffset = 50f;

    /// <summary>
    /// The deepest finish volume. Half of it lies before the line, so it never reaches over the gap or climb that
    /// may lie <see cref="FeatureClearance"/> before the line, and runners finish where the line is drawn.
    /// </summary>
    public const float MaxFinishDepth = 2f * FeatureClearance;

    /// <summary>
    /// The largest turn of one step of a stepped bar, either way. A step turns the short way to its target, so half a
    /// turn or more would turn another way than written (360 and 720 not at all).
    /// </summary>
    public const int MaxStepAngle = 179;

    /// <summary>The largest angle (a heading, a bar's start angle, a baked rotation) either way, in degrees.</summary>
    public const float MaxAngle = 360f;

    /// <summary>The longest time a spike trap may stay up or down, in seconds.</summary>
    public const float MaxAttackTime = 60f;

    /// <summary>Checks <paramref name="level"/>; an empty list means it is usable.</summary>
    public static List<string> Validate(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var p = new List<string>();

        // Lists longer than any level needs are refused before their entries are read, so a file of a million
        // entries costs no more than a short one and does not bury the one problem under a million others.
        if (CheckSizes(level, p))
        {
            return p;
        }

        // The JSON reader refuses null members but lets null entries of lists and maps through; every check below
        // relies on there being none.
        if (CheckNoNullEntries(level, p))
        {
            return p;
        }

        if (level.Format != LevelFile.CurrentFormat)
        {
            p.Add($"format {level.Format} is not supported (this build reads format {LevelFile.CurrentFormat})");
        }

        CheckName(level.Name, "name", p);
        bool race = level.LevelType == "Race";
        if (!Contains(LevelTypes, level.LevelType))
        {
            p.Add($"levelType {TextCut.Quote(level.LevelType)} is not one of Race, Bonus");
        }

        CheckLayers(level.Layers, p);
        var geometry = CheckCourse(level.Course, p);
        CheckLanes(level, race, p);
        CheckTrack(level.Track, p);
        CheckObstacles(level, geometry, p);
        CheckFinish(level.Finish, geometry, p);
        CheckPathEvents(level.PathEvents, p);
        CheckCameras(level.Cameras, p);
        CheckRunners(level.Runners, race && level.Lanes.Count >= 2, p);
        CheckLook(level.Look, p);
        return p;
    }

    private static void CheckLayers(LevelLayers layers, List<string> p)
    {
        if (layers.Runner is < 1 or > 31)
        {
            p.Add($"layers.runner {layers.Runner} must be between 1 and 31");
        }

        if (layers.Obstacle is < 1 or > 31)
        {
            p.Add($"layers.obstacle {layers.Obstacle} must be between 1 and 31");
        }

        if (layers.Runner == layers.Obstacle)
        {
            p.Add("layers.runner and layers.obstacle must differ (the AI would see runners as obstacles)");
        }
    }

    private static CourseGeometry? CheckCourse(LevelCourse course, List<string> p)
    {
        if (!IsWithin(course.Start, MaxCoordinate))
        {
            p.Add($"course.start must lie within {MaxCoordinate} of the origin on each axis");
        }

        if (!IsAngle(course.Heading))
        {
            p.Add($"course.heading must be an angle from -{MaxAngle} to {MaxAngle}");
        }

        if (course.Sections.Count == 0)
        {
            p.Add("course.sections is empty");
            return null;
        }

        bool ok = true;
        for (int i = 0; i < course.Sections.Count; i++)
        {
            string? problem = CourseGeometry.Describe(course.Sections[i], out _);
            if (problem is not null)
            {
                p.Add($"course.sections[{i}]: {problem}");
                ok = false;
            }
        }

        if (!ok)
        {
            return null;
        }

        var g = CourseGeometry.FromCourse(course);
        if (g.Length < 20f || g.Length > MaxCourseLength)
        {
            p.Add($"the course is {g.Length.ToString("0.#", CultureInfo.InvariantCulture)} long; it must be between 20 and {MaxCourseLength}");
        }

        return g;
    }

    private static void CheckLanes(LevelFile level, bool race, List<string> p)
    {
        var lanes = level.Lanes;
        int needed = race ? 2 : 1;
        if (lanes.Count < needed || lanes.Count > MaxLanes)
        {
            p.Add($"lanes holds {lanes.Count}; a {level.LevelType} level needs {needed} to {MaxLanes}");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        float widest = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (CheckName(lane.Name, $"lanes[{i}].name", p))
            {
                if (lane.Name == EventPath)
                {
                    p.Add($"lanes[{i}] is named \"{EventPath}\", the name kept for the camera event path");
                }
                else if (!names.Add(lane.Name))
                {
                    p.Add($"lanes[{i}].name {TextCut.Quote(lane.Name)} is used twice");
                }
            }

            bool hasOffset = lane.Offset is not null;
            bool hasPoints = lane.ControlPoints is not null;
            if (hasOffset == hasPoints)
            {
                p.Add($"lanes[{i}] needs exactly one of offset or controlPoints");
            }
            else if (hasOffset)
            {
                if (!(MathF.Abs(lane.Offset!.Value) <= MaxSideOffset))
                {
                    p.Add($"lanes[{i}].offset must be a number from -{MaxSideOffset} to {MaxSideOffset}");
                }
                else
                {
                    widest = MathF.Max(widest, MathF.Abs(lane.Offset.Value));
                }
            }
            else if (lane.ControlPoints!.Count < 2)
            {
                p.Add($"lanes[{i}].controlPoints needs at least two points");
            }
            else if (!AllWithin(lane.ControlPoints, MaxCoordinate))
            {
                p.Add($"lanes[{i}].controlPoints must lie within {MaxCoordinate} of the origin on each axis");
            }
        }

        // A lane on the inside of a turn tighter than its offset would fold back on itself.
        for (int i = 0; i < level.Course.Sections.Count; i++)
        {
            var s = level.Course.Sections[i];
            if (s.Turn is not null && s.Radius is float r && r <= widest + 1f)
            {
                p.Add($"course.sections[{i}]: turn radius {r} is too tight for lanes {widest} from the centre (needs more than {widest + 1f})");
            }
        }
    }

    private static void CheckTrack(TrackLook track, List<string> p)
    {
        if (!(track.Thickness > 0f && track.Thickness <= MaxPartSize))
        {
            p.Add($"track.thickness must be above 0 and at most {MaxPartSize}");
        }

        if (!(track.Margin >= 0f && track.Margin <= MaxPartSize) || !(track.Apron >= 0f && track.Apron <= MaxApron))
        {
            p.Add($"track.margin must be from 0 to {MaxPartSize} and track.apron from 0 to {MaxApron}");
        }

        if (track.LaneColors.Count == 0)
        {
            p.Add("track.laneColors is empty");
        }

        for (int i = 0; i < track.LaneColors.Count; i++)
        {
            CheckColor(track.LaneColors[i], $"track.laneColors[{i}]", p);
        }

        CheckColor(track.SideColor, "track.sideColor", p);
        CheckColor(track.EdgeColor, "track.edgeColor", p);
    }

    private static void CheckObstacles(LevelFile level, CourseGeometry? g, List<string> p)
    {
        foreach (var (name, kind) in level.ObstacleKinds)
        {
            string at = $"obstacleKinds.{KindLabel(name)}";
            CheckName(name, "obstacleKinds: a name", p);
            if (!Contains(ObstacleTypes, kind.Type))
            {
                p.Add($"{at}.type {TextCut.Quote(kind.Type)} is not one of bar, arm, spikes");
            }

            if (!IsPartSize(kind.Length) || !IsPartSize(kind.Height) || !IsPartSize(kind.Thickness) || !IsPartSize(kind.Width) || !IsPartSize(kind.Depth))
            {
                p.Add($"{at}: length, height, thickness, width and depth must be above 0 and at most {MaxPartSize}");
            }
        }

        for (int i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            string at = $"obstacles[{i}]";
            if (!level.ObstacleKinds.TryGetValue(o.Kind, out var kind))
            {
                p.Add($"{at}.kind {TextCut.Quote(o.Kind)} is not defined in obstacleKinds");
                continue;
            }

            if (g is not null)
            {
                if (!(o.At >= 0f && o.At <= g.Length))
                {
                    p.Add($"{at}.at {o.At} is off the course (0 to {g.Length.ToString("0.#", CultureInfo.InvariantCulture)})");
                }
                else if (g.IsNearFeature(o.At, FeatureClearance))
                {
                    p.Add($"{at}.at {o.At} is within {FeatureClearance} of a gap or a climb");
                }
            }

            if (kind.Type is "bar" or "arm")
            {
                if (!(MathF.Abs(o.Offset) <= MaxSideOffset) || !IsAngle(o.StartAngle) || !float.IsFinite(o.Speed))
                {
                    p.Add($"{at}: offset must be a number from -{MaxSideOffset} to {MaxSideOffset}, startAngle an angle from -{MaxAngle} to {MaxAngle}, speed a finite number");
                }
                else if (!o.Durable && TurnPerPass(kind) / MathF.Abs(o.Speed) < MinReturnSeconds)
                {
                    p.Add($"{at}.speed {o.Speed} returns to a fallen runner before it can get up (at most {MathF.Floor(TurnPerPass(kind) / MinReturnSeconds)} degrees per second for a {kind.Type})");
                }

                if (o.Durable && o.Durableangle is 0 or < -MaxStepAngle or > MaxStepAngle)
                {
                    p.Add($"{at}.durableangle {o.Durableangle} must be from -{MaxStepAngle} to {MaxStepAngle} and not 0 for a stepped {kind.Type} (a step turns the short way to its target)");
                }

                if (o.Durable && o.RotateTime < 1)
                {
                    p.Add($"{at}.rotateTime must be a whole number of seconds, 1 or more");
                }
                else if (o.Durable && o.Durableangle is not (0 or < -MaxStepAngle or > MaxStepAngle) && SteppedReturnSeconds(kind, o.Durableangle, o.RotateTime) < MinReturnSeconds)
                {
                    float back = SteppedReturnSeconds(kind, o.Durableangle, o.RotateTime);
                    p.Add($"{at}: {(kind.Type == "arm" ? "an" : "a")} {kind.Type} stepping {o.Durableangle} degrees in {o.RotateTime} s comes back over a fallen runner after {back.ToString("0.0#", CultureInfo.InvariantCulture)} s, before it can get up (at least {MinReturnSeconds.ToString("0.0#", CultureInfo.InvariantCulture)} s)");
                }
            }
            else if (kind.Type == "spikes")
            {
                if (!(o.AttackTime > 0f))
                {
                    p.Add($"{at}.attackTime must be above 0");
                }
                else if (2f * o.AttackTime < MinReturnSeconds)
                {
                    p.Add($"{at}.attackTime {o.AttackTime} raises the spikes again under a fallen runner before it can get up (at least {(MinReturnSeconds / 2f).ToString("0.0#", CultureInfo.InvariantCulture)})");
                }
                else if (!(o.AttackTime <= MaxAttackTime))
                {
                    p.Add($"{at}.attackTime {o.AttackTime.ToString(CultureInfo.InvariantCulture)} must be from {(MinReturnSeconds / 2f).ToString("0.0#", CultureInfo.InvariantCulture)} to {MaxAttackTime} seconds");
                }

                if (!(o.BeginAt >= 0f && o.BeginAt <= 1f))
                {
                    p.Add($"{at}.beginAt {o.BeginAt} must be between 0 and 1");
                }

                // The phase wraps into 0 to 1, so a larger step says nothing more.
                if (!(MathF.Abs(o.PhaseStep) <= 1f))
                {
                    p.Add($"{at}.phaseStep must be a number from -1 to 1");
                }

                if (o.Lanes is not null)
                {
                    for (int k = 0; k < o.Lanes.Count; k++)
                    {
                        int lane = o.Lanes[k];
                        if (lane < 0 || lane >= level.Lanes.Count)
                        {
                            p.Add($"{at}.lanes refers to lane {lane}; the level has lanes 0 to {level.Lanes.Count - 1}");
                        }
                        else if (o.Lanes.IndexOf(lane) < k)
                        {
                            // Two traps on one spot would be one trap hitting twice.
                            p.Add($"{at}.lanes names lane {lane} twice");
                        }
                    }
                }
            }
        }
    }

    // A bar turning about its middle passes a spot with one of its two halves every half turn; an arm once a turn.
    private static float TurnPerPass(ObstacleKind kind) => kind.Type == "arm" ? 360f : 180f;

    /// <summary>
    /// The least time a stepped bar takes to come back over a spot it swept. Each step turns the short way to its
    /// target (a step of 270 degrees turns 90 back), so it turns the step's angle folded into 0 to 180, in
    /// <paramref name="rotateTime"/> seconds, then stands still for the pause. To pass the same spot again the bar
    /// turns one pass (half a turn for a bar, a whole one for an arm): that spans at least as many pauses as whole
    /// steps fit in the pass, and whatever is left over is swept at the fastest a step turns (a step eases in and
    /// out, quickest in its middle). Infinite for a step that folds to no turn at all.
    /// </summary>
    internal static float SteppedReturnSeconds(ObstacleKind kind, int durableangle, int rotateTime)
    {
        float step = MathF.Abs(Rotating.StepTurn(durableangle));
        if (step < 1e-3f)
        {
            return float.PositiveInfinity;
        }

        float pass = TurnPerPass(kind);
        float wholeSteps = MathF.Floor((pass / step) + 1e-4f);
        float left = MathF.Max(0f, pass - (wholeSteps * step));

        // A step blends its start and end orientations and normalises the blend: in its middle it turns faster
        // than on average by 2 tan(h / 2) / h, h being half the step's angle.
        float half = step * 0.5f * (MathF.PI / 180f);
        float fastest = 2f * MathF.Tan(half * 0.5f) / half;
        return (wholeSteps * (rotateTime + Rotating.StepPause)) + (left * rotateTime / (step * fastest));
    }

    private static void CheckFinish(FinishDefinition finish, CourseGeometry? g, List<string> p)
    {
        if (!(finish.Depth > 0f && finish.Depth <= MaxFinishDepth))
        {
            p.Add($"finish.depth {finish.Depth.ToString(CultureInfo.InvariantCulture)} must be above 0 and at most {MaxFinishDepth}");
        }

        if (g is null)
        {
            return;
        }

        // Runners need room behind the line to slow down into their dance.
        if (!(finish.At >= 10f && finish.At <= g.Length - 5f))
        {
            p.Add($"finish.at {finish.At} must be between 10 and 5 before the course's end ({(g.Length - 5f).ToString("0.#", CultureInfo.InvariantCulture)})");
        }
        else if (g.IsNearFeature(finish.At, FeatureClearance))
        {
            p.Add($"finish.at {finish.At} is within {FeatureClearance} of a gap or a climb");
        }
    }

    private static void CheckPathEvents(List<PathEventDefinition> events, List<string> p)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!(e.Distance >= 0f && e.Distance <= MaxCoordinate))
            {
                p.Add($"pathEvents[{i}].distance must be from 0 to {MaxCoordinate}");
            }

            if (!Contains(Cameras.ByAngle, e.CameraAngle))
            {
                p.Add($"pathEvents[{i}].cameraAngle {TextCut.Quote(e.CameraAngle)} is not one of Back, Side, Top, Win");
            }

            if (e.EventTrigger is { } t && (!IsWithin(t.Position, MaxCoordinate) || !IsWithin(t.Rotation, MaxAngle)))
            {
                p.Add($"pathEvents[{i}].eventTrigger must hold finite numbers, its position within {MaxCoordinate} of the origin on each axis and its rotation angles from -{MaxAngle} to {MaxAngle}");
            }
        }
    }

    private static void CheckCameras(CameraRigDefinition cameras, List<string> p)
    {
        if (!Contains(Cameras.ByAngle, cameras.Start))
        {
            p.Add($"cameras.start {TextCut.Quote(cameras.Start)} is not one of Back, Side, Top, Win");
        }

        CheckCamera(cameras.Back, "cameras.back", p);
        CheckCamera(cameras.Side, "cameras.side", p);
        CheckCamera(cameras.Top, "cameras.top", p);
        CheckCamera(cameras.Win, "cameras.win", p);
    }

    private static void CheckCamera(VirtualCameraDefinition camera, string at, List<string> p)
    {
        if (!IsWithin(camera.Offset, MaxCameraOffset) || camera.Offset.LengthSquared() < 0.01f)
        {
            p.Add($"{at}.offset must lie within {MaxCameraOffset} of the target on each axis, and away from it");
        }

        if (!(camera.FieldOfView >= 10f && camera.FieldOfView <= 120f))
        {
            p.Add($"{at}.fieldOfView {camera.FieldOfView} must be between 10 and 120 degrees");
        }

        if (!(camera.Damping >= 0f && camera.Damping <= 5f))
        {
            p.Add($"{at}.damping {camera.Damping} must be between 0 and 5 seconds");
        }
    }

    private static void CheckRunners(RunnerDefinitions runners, bool needEnemies, List<string> p)
    {
        CheckMovement(runners.Player.MaxSpeed, runners.Player.Acceleration, "runners.player", p);
        if (runners.Characters.Count != CharacterIds.BySlot.Count)
        {
            p.Add($"runners.characters holds {runners.Characters.Count}; exactly {CharacterIds.BySlot.Count} playable characters (ids 6 to 11) are needed");
        }

        var seen = new HashSet<int>();
        for (int i = 0; i < runners.Characters.Count; i++)
        {
            var c = runners.Characters[i];
            string at = $"runners.characters[{i}]";
            if (CharacterIds.SlotOf(c.Id) < 0)
            {
                p.Add($"{at}.id {c.Id} is not a character market id (6 to 11)");
            }
            else if (!seen.Add(c.Id))
            {
                p.Add($"{at}.id {c.Id} is used twice");
            }

            CheckName(c.Name, $"{at}.name", p);
            CheckColor(c.Skin, $"{at}.skin", p);
        }

        if (needEnemies && runners.Enemies.Count == 0)
        {
            p.Add("runners.enemies is empty; a race with two or more lanes needs at least one AI runner template");
        }

        for (int i = 0; i < runners.Enemies.Count; i++)
        {
            var e = runners.Enemies[i];
            string at = $"runners.enemies[{i}]";
            CheckName(e.Name, $"{at}.name", p);
            CheckColor(e.Skin, $"{at}.skin", p);
            CheckMovement(e.MaxSpeed, e.Acceleration, at, p);
            if (!(e.SightDistance >= 0f && e.SightDistance <= 20f))
            {
                p.Add($"{at}.sightDistance {e.SightDistance} must be between 0 and 20");
            }
        }

        for (int i = 0; i < runners.RayOrigins.Count; i++)
        {
            var r = runners.RayOrigins[i];
            if (!IsWithin(r.Position, MaxRayOriginOffset))
            {
                p.Add($"runners.rayOrigins[{i}].position must lie within {MaxRayOriginOffset} of the runner on each axis");
            }

            if (!(r.Yaw >= -90f && r.Yaw <= 90f))
            {
                p.Add($"runners.rayOrigins[{i}].yaw must be between -90 and 90");
            }
        }
    }

    private static void CheckMovement(float maxSpeed, float acceleration, string at, List<string> p)
    {
        if (!(maxSpeed > 0f && maxSpeed <= 30f))
        {
            p.Add($"{at}.maxSpeed {maxSpeed} must be above 0 and at most 30");
        }

        if (!(acceleration > 0f && acceleration <= 1f))
        {
            p.Add($"{at}.acceleration {acceleration} must be above 0 and at most 1 (a share of the gap per physics step)");
        }
    }

    private static void CheckLook(SceneLook? look, List<string> p)
    {
        if (look is null)
        {
            return;
        }

        CheckColor(look.SkyTop, "look.skyTop", p);
        CheckColor(look.SkyHorizon, "look.skyHorizon", p);
        CheckColor(look.SkyBottom, "look.skyBottom", p);
        CheckColor(look.LightColor, "look.lightColor", p);
        CheckColor(look.Ambient, "look.ambient", p);
        if (!IsWithin(look.LightDirection, MaxCoordinate) || look.LightDirection.LengthSquared() < 1e-6f)
        {
            p.Add($"look.lightDirection must be a non-zero direction, each part within {MaxCoordinate}");
        }

        if (!(look.FogStart >= 0f && look.FogEnd > look.FogStart && look.FogEnd <= MaxCoordinate))
        {
            p.Add($"look.fogStart must be 0 or more and below look.fogEnd, which is at most {MaxCoordinate}");
        }
    }

    private static void CheckColor(string? value, string at, List<string> p)
    {
        if (Color.FromHex(value) is null)
        {
            p.Add($"{at} {TextCut.Quote(value)} is not a colour like \"#RRGGBB\"");
        }
    }

    /// <summary>Reports an empty or overlong name; true when the name is usable.</summary>
    private static bool CheckName(string name, string at, List<string> p)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            p.Add($"{at} is empty");
            return false;
        }

        if (name.Length > MaxNameLength)
        {
            p.Add($"{at} is longer than {MaxNameLength} characters: {TextCut.Quote(name, MaxNameLength)}");
            return false;
        }

        return true;
    }

    // An obstacle shape's name as part of a field path: as it is when short, quoted and cut when long.
    private static string KindLabel(string name) => name.Length <= MaxNameLength ? name : TextCut.Quote(name, MaxNameLength);

    /// <summary>Reports every list (and map) longer than the format allows; true when there was one.</summary>
    private static bool CheckSizes(LevelFile level, List<string> p)
    {
        int before = p.Count;
        CheckSize(level.Course.Sections.Count, MaxSections, "course.sections", p);
        CheckSize(level.Lanes.Count, MaxLanes, "lanes", p);
        CheckSize(level.Track.LaneColors.Count, MaxLanes, "track.laneColors", p);
        CheckSize(level.ObstacleKinds.Count, MaxObstacleKinds, "obstacleKinds", p);
        CheckSize(level.Obstacles.Count, MaxObstacles, "obstacles", p);
        CheckSize(level.PathEvents.Count, MaxPathEvents, "pathEvents", p);
        CheckSize(level.Runners.Characters.Count, CharacterIds.BySlot.Count, "runners.characters", p);
        CheckSize(level.Runners.Enemies.Count, MaxEnemies, "runners.enemies", p);
        CheckSize(level.Runners.RayOrigins.Count, MaxRayOrigins, "runners.rayOrigins", p);
        for (int i = 0; i < level.Lanes.Count && i < MaxLanes; i++)
        {
            if (level.Lanes[i]?.ControlPoints is { } points)
            {
                CheckSize(points.Count, MaxControlPoints, $"lanes[{i}].controlPoints", p);
            }
        }

        for (int i = 0; i < level.Obstacles.Count && i < MaxObstacles; i++)
        {
            if (level.Obstacles[i]?.Lanes is { } lanes)
            {
                CheckSize(lanes.Count, MaxLanes, $"obstacles[{i}].lanes", p);
            }
        }

        return p.Count > before;
    }

    private static void CheckSize(int count, int max, string at, List<string> p)
    {
        if (count > max)
        {
            p.Add($"{at} holds {count}; a level may hold at most {max}");
        }
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], value, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reports every null entry of the level's lists and maps; true when there was one.</summary>
    private static bool CheckNoNullEntries(LevelFile level, List<string> p)
    {
        int before = p.Count;
        CheckEntries(level.Course.Sections, "course.sections", p);
        CheckEntries(level.Lanes, "lanes", p);
        CheckEntries(level.Track.LaneColors, "track.laneColors", p);
        foreach (var (name, kind) in level.ObstacleKinds)
        {
            if (kind is null)
            {
                p.Add($"obstacleKinds.{name} is null");
            }
        }

        CheckEntries(level.Obstacles, "obstacles", p);
        CheckEntries(level.PathEvents, "pathEvents", p);
        CheckEntries(level.Runners.Characters, "runners.characters", p);
        CheckEntries(level.Runners.Enemies, "runners.enemies", p);
        CheckEntries(level.Runners.RayOrigins, "runners.rayOrigins", p);
        return p.Count > before;
    }

    private static void CheckEntries<T>(List<T> list, string at, List<string> p)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                p.Add($"{at}[{i}] is null");
            }
        }
    }

    private static bool IsAngle(float degrees) => MathF.Abs(degrees) <= MaxAngle;

    private static bool IsPartSize(float size) => size > 0f && size <= MaxPartSize;

    // Written so that NaN fails too.
    private static bool IsWithin(System.Numerics.Vector3 v, float limit) =>
        MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    private static bool AllWithin(List<System.Numerics.Vector3> points, float limit)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (!IsWithin(points[i], limit))
            {
                return false;
            }
        }

        return true;
    }
}
