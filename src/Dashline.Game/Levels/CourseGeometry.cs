using System.Numerics;
using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>
/// The exact geometry of a <see cref="LevelCourse"/>: the pose at any distance, the gaps and climbs, the control
/// points of a lane shifted sideways, and the runs of platform between the gaps. Distances beyond either end extend
/// the course straight ahead (or behind), which is where the start apron lies.
/// </summary>
public sealed class CourseGeometry
{
    /// <summary>Horizontal lean of a ladder: the top of a climb lies this far ahead of its foot.</summary>
    public const float ClimbRun = 0.35f;

    /// <summary>How far in front of the ladder's top the wall's face stands (the climbing runner's back stays clear).</summary>
    public const float WallDepth = 1.0f;

    private const float StraightStep = 4f;
    private const float TurnStep = 1.5f;
    private const float EaseIn = 0.5f;

    private readonly List<Segment> _segments = new();
    private readonly List<CourseFeature> _features = new();

    private CourseGeometry()
    {
    }

    /// <summary>Total length of the course along its centre line.</summary>
    public float Length { get; private set; }

    /// <summary>The gaps and climbs in course order.</summary>
    public IReadOnlyList<CourseFeature> Features => _features;

    /// <summary>
    /// Builds the geometry of <paramref name="course"/>. Throws <see cref="ArgumentException"/> for a section that
    /// <see cref="Describe"/> would reject (the reader checks sections first).
    /// </summary>
    public static CourseGeometry FromCourse(LevelCourse course)
    {
        ArgumentNullException.ThrowIfNull(course);
        var g = new CourseGeometry();
        var pose = new CoursePose(course.Start, course.Heading);
        float at = 0f;
        for (int i = 0; i < course.Sections.Count; i++)
        {
            var section = course.Sections[i];
            string? problem = Describe(section, out var kind);
            if (problem is not null)
            {
                throw new ArgumentException($"course.sections[{i}]: {problem}", nameof(course));
            }

            var seg = new Segment(kind, at, pose, section);
            g._segments.Add(seg);
            if (kind == SegmentKind.Gap)
            {
                g._features.Add(new CourseFeature(CourseFeatureKind.Gap, at, at + seg.Length, 0f));
            }
            else if (kind == SegmentKind.Climb)
            {
                g._features.Add(new CourseFeature(CourseFeatureKind.Climb, at, at + seg.Length, seg.Rise));
            }

            pose = seg.PoseAt(seg.Length);
            at += seg.Length;
        }

        g.Length = at;
        return g;
    }

    /// <summary>
    /// Checks one section: null when it is usable (and <paramref name="kind"/> says what it is), else a short
    /// description of the problem.
    /// </summary>
    internal static string? Describe(CourseSection section, out SegmentKind kind)
    {
        kind = SegmentKind.Straight;
        int set = 0;
        if (section.Straight is not null)
        {
            set++;
            kind = SegmentKind.Straight;
        }

        if (section.Turn is not null)
        {
            set++;
            kind = SegmentKind.Turn;
        }

        if (section.Ramp is not null)
        {
            set++;
            kind = SegmentKind.Ramp;
        }

        if (section.Gap is not null)
        {
            set++;
            kind = SegmentKind.Gap;
        }

        if (section.Climb is not null)
        {
            set++;
            kind = SegmentKind.Climb;
        }

        if (set != 1)
        {
            return "a section needs exactly one of straight, turn, ramp, gap or climb";
        }

        switch (kind)
        {
            case SegmentKind.Straight when !(section.Straight > 0f):
                return "straight must be a length above 0";
            case SegmentKind.Turn when section.Turn is 0f || !float.IsFinite(section.Turn!.Value) || MathF.Abs(section.Turn.Value) > 360f:
                return "turn must be an angle in degrees, not 0, at most 360 either way";
            case SegmentKind.Turn when !(section.Radius > 0f):
                return "a turn needs a radius above 0";
            case SegmentKind.Ramp when !(section.Ramp > 0f) || section.Rise is null || !float.IsFinite(section.Rise.Value):
                return "a ramp needs a length above 0 and a rise";
            case SegmentKind.Gap when !(section.Gap >= 0.5f && section.Gap <= 4f):
                return "gap must be between 0.5 and 4 long (a jump carries a runner about that far)";
            case SegmentKind.Climb when !(section.Climb >= 0.5f && section.Climb <= 8f):
                return "climb must be a wall height between 0.5 and 8";
        }

        if (kind != SegmentKind.Turn && section.Radius is not null)
        {
            return "radius belongs to a turn";
        }

        if (kind != SegmentKind.Ramp && section.Rise is not null)
        {
            return "rise belongs to a ramp";
        }

        return null;
    }

    /// <summary>The centre-line pose at <paramref name="distance"/>; beyond the ends the course runs on straight and level.</summary>
    public CoursePose PoseAt(float distance)
    {
        if (_segments.Count == 0)
        {
            return default;
        }

        if (distance <= 0f)
        {
            var start = _segments[0].Pose0;
            return new CoursePose(start.Position + (start.Forward * distance), start.Heading);
        }

        if (distance >= Length)
        {
            var last = _segments[^1];
            var end = last.PoseAt(last.Length);
            return new CoursePose(end.Position + (end.Forward * (distance - Length)), end.Heading);
        }

        int lo = 0;
        int hi = _segments.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_segments[mid].Start <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        var seg = _segments[lo];
        return seg.PoseAt(distance - seg.Start);
    }

    /// <summary>True when <paramref name="distance"/> lies within <paramref name="margin"/> of a gap or a climb.</summary>
    public bool IsNearFeature(float distance, float margin)
    {
        for (int i = 0; i < _features.Count; i++)
        {
            if (distance >= _features[i].Start - margin && distance <= _features[i].End + margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Control points of a path following the course shifted <paramref name="offset"/> to the right: dense on turns,
    /// sparse on straights, with a point half a unit from each section end so that the curve hugs ramps and ladders.
    /// </summary>
    public List<Vector3> LaneControlPoints(float offset)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < _segments.Count; i++)
        {
            var seg = _segments[i];
            foreach (float s in seg.SampleDistances(seg.Kind == SegmentKind.Turn ? TurnStep : StraightStep, seg.Kind != SegmentKind.Climb))
            {
                var pose = seg.PoseAt(s);
                Append(points, pose.Position + (pose.Right * offset));
            }
        }

        return points;
    }

    /// <summary>
    /// The platform runs: centre-line poses of each unbroken stretch of platform, from the start apron (behind the
    /// start) to the end. Gaps split runs; a climb ends the lower run under the wall's face and starts the upper one
    /// at the ladder's top.
    /// </summary>
    public List<List<CoursePose>> PlatformRuns(float apron)
    {
        var runs = new List<List<CoursePose>>();
        var run = new List<CoursePose> { PoseAt(-MathF.Max(0f, apron)) };
        for (int i = 0; i < _segments.Count; i++)
        {
            var seg = _segments[i];
            switch (seg.Kind)
            {
                case SegmentKind.Gap:
                    run.Add(seg.PoseAt(0f));
                    runs.Add(run);
                    run = new List<CoursePose>();
                    break;
                case SegmentKind.Climb:
                    var foot = seg.PoseAt(0f);
                    run.Add(new CoursePose(foot.Position + (foot.Forward * ClimbRun), foot.Heading));
                    runs.Add(run);
                    run = new List<CoursePose>();
                    break;
                default:
                    foreach (float s in seg.SampleDistances(seg.Kind == SegmentKind.Turn ? 1f : StraightStep, false))
                    {
                        AppendPose(run, seg.PoseAt(s));
                    }

                    break;
            }
        }

        if (_segments.Count > 0)
        {
            var last = _segments[^1];
            AppendPose(run, last.PoseAt(last.Length));
        }

        if (run.Count >= 2)
        {
            runs.Add(run);
        }

        return runs;
    }

    private static void Append(List<Vector3> points, Vector3 p)
    {
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1], p) > 0.0025f)
        {
            points.Add(p);
        }
    }

    private static void AppendPose(List<CoursePose> run, CoursePose pose)
    {
        if (run.Count == 0 || Vector3.DistanceSquared(run[^1].Position, pose.Position) > 0.0025f)
        {
            run.Add(pose);
        }
    }

    /// <summary>What a section is.</summary>
    internal enum SegmentKind
    {
        Straight,
        Turn,
        Ramp,
        Gap,
        Climb,
    }

    private readonly struct Segment
    {
        public Segment(SegmentKind kind, float start, CoursePose pose0, CourseSection section)
        {
            Kind = kind;
            Start = start;
            Pose0 = pose0;
            switch (kind)
            {
                case SegmentKind.Turn:
                    Radius = section.Radius!.Value;
                    Turn = section.Turn!.Value;
                    Length = Radius * MathF.Abs(Turn) * (MathF.PI / 180f);
                    break;
                case SegmentKind.Ramp:
                    Run = section.Ramp!.Value;
                    Rise = section.Rise!.Value;
                    Length = MathF.Sqrt((Run * Run) + (Rise * Rise));
                    break;
                case SegmentKind.Climb:
                    Run = ClimbRun;
                    Rise = section.Climb!.Value;
                    Length = MathF.Sqrt((Run * Run) + (Rise * Rise));
                    break;
                case SegmentKind.Gap:
                    Run = section.Gap!.Value;
                    Length = Run;
                    break;
                default:
                    Run = section.Straight!.Value;
                    Length = Run;
                    break;
            }
        }

        public SegmentKind Kind { get; }

        public float Start { get; }

        public CoursePose Pose0 { get; }

        public float Length { get; }

        public float Radius { get; }

        public float Turn { get; }

        public float Run { get; }

        public float Rise { get; }

        public CoursePose PoseAt(float s)
        {
            s = Math.Clamp(s, 0f, Length);
            var p0 = Pose0.Position;
            var f = Pose0.Forward;
            if (Kind == SegmentKind.Turn)
            {
                float phi = s / Radius;
                float sign = MathF.Sign(Turn);
                var side = sign > 0f ? -Pose0.Right : Pose0.Right;
                var p = p0 + (f * (Radius * MathF.Sin(phi))) + (side * (Radius * (1f - MathF.Cos(phi))));
                return new CoursePose(p, Pose0.Heading + (sign * phi * (180f / MathF.PI)));
            }

            if (Length <= 0f)
            {
                return Pose0;
            }

            float t = s / Length;
            return new CoursePose(p0 + (f * (Run * t)) + (Vector3.UnitY * (Rise * t)), Pose0.Heading);
        }

        public IEnumerable<float> SampleDistances(float step, bool easeEnds)
        {
            yield return 0f;
            if (easeEnds && Length > EaseIn * 3f)
            {
                yield return EaseIn;
                float inner = Length - (2f * EaseIn);
                int n = Math.Max(1, (int)MathF.Ceiling(inner / step));
                for (int k = 1; k < n; k++)
                {
                    yield return EaseIn + (inner * k / n);
                }

                yield return Length - EaseIn;
            }
            else
            {
                int n = Math.Max(1, (int)MathF.Ceiling(Length / step));
                for (int k = 1; k < n; k++)
                {
                    yield return Length * k / n;
                }
            }

            yield return Length;
        }
    }
}
