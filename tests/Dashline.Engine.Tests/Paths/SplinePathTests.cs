/*
 * Checks SplinePath by geometry whose answers are known beforehand: straight lines, circles around
 * the origin and seeded random points. MakePath fills in the control points and calls
 * NotifyEdited, which rebuilds the path; only then do the lookups by distance, the closest-point
 * search and the vertices reflect the new points. Distances are measured along the path in world
 * units, and an EndOfPathInstruction says what happens to those outside 0 to Length.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Paths;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Paths;

public sealed class SplinePathTests : IDisposable
{
    private readonly World _world = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world and disposes it here.
    /// </summary>
    public void Dispose() => _world.Dispose();

    private SplinePath MakePath(bool closed, params Vector3[] points)
    {
        var path = _world.CreateObject("Path").AddComponent<SplinePath>();
        path.ControlPoints.AddRange(points);
        path.Closed = closed;
        // Needed after the points and Closed are set, since changing the control point list alone
        // does not rebuild the path.
        path.NotifyEdited();
        return path;
    }

    private SplinePath MakeStraight() => MakePath(false, Vector3.Zero, new Vector3(0, 0, -10));

    private SplinePath MakeCircle(float radius, int points)
    {
        var pts = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // The angle stops one step short of a full turn, because the closed path itself joins
            // the last point to the first. With 8 points the last one lies at 315 degrees.
            float a = i * MathF.Tau / points;
            pts[i] = new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
        }

        return MakePath(true, pts);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Length_OfStraightPath_IsDistanceBetweenEnds()
    {
        var path = MakeStraight();

        Assert.Equal(10f, path.Length, 3);
        AssertNear(new Vector3(0, 0, -3), path.GetPointAtDistance(3f));
    }

    [Fact]
    public void Length_OfClosedCircle_IsCircumference()
    {
        var path = MakeCircle(5f, 16);

        // The float third argument is a tolerance, while the whole number used in other tests is a
        // count of decimal places. The circumference here is about 31.4.
        Assert.Equal(MathF.Tau * 5f, path.Length, 0.1f);
        for (float d = 0; d < path.Length; d += 0.7f)
        {
            var p = path.GetPointAtDistance(d);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 4.97f, 5.03f);
        }
    }

    [Fact]
    public void ClosedPath_JoinsEndToStartWithoutAKink()
    {
        var path = MakeCircle(5f, 8);
        var before = path.GetDirectionAtDistance(path.Length - 0.01f);
        var after = path.GetDirectionAtDistance(0.01f);

        // A dot product of 0.99 allows about 8 degrees between the directions. The two places are
        // only 0.02 apart across the joint, so a smooth circle turns far less than that.
        Assert.True(Vector3.Dot(before, after) > 0.99f);
        AssertNear(path.GetPointAtDistance(0f), path.GetPointAtDistance(path.Length), 1e-3f);
    }

    [Fact]
    public void Samples_AreEvenlySpaced()
    {
        var path = MakePath(false, Vector3.Zero, new Vector3(3, 0, -4), new Vector3(10, 0, -4), new Vector3(12, 0, 5));
        path.Spacing = 0.25f;
        path.NotifyEdited();

        // N vertices have N - 1 gaps. The gap need not be exactly the requested 0.25, since a
        // whole number of equal gaps has to fit the length; it only has to stay near it.
        float expected = path.Length / (path.VertexCount - 1);
        Assert.InRange(expected, 0.2f, 0.3f);
        for (int i = 1; i < path.VertexCount; i++)
        {
            Assert.Equal(expected, Vector3.Distance(path.GetVertex(i - 1), path.GetVertex(i)), 0.01f);
        }
    }

    [Fact]
    public void Curve_PassesThroughEveryControlPoint()
    {
        var pts = new[] { Vector3.Zero, new Vector3(3, 1, -4), new Vector3(10, 0, -4), new Vector3(12, 0, 5) };
        var path = MakePath(false, pts);

        foreach (var p in pts)
        {
            float d = path.GetClosestDistanceAlongPath(p);
            // Stop matters for the last control point: its distance is about the full length,
            // which Loop would wrap round to the start of this open path.
            AssertNear(p, path.GetPointAtDistance(d, EndOfPathInstruction.Stop), 0.02f);
        }
    }

    /// <summary>
    /// The path is 10 long. Loop takes the remainder, so 25 gives 5 and -3 gives 7. Reverse runs
    /// there and back in 20, so 12 gives 20 - 12 = 8, 23 gives 3, and -3 is mirrored to 3. Stop
    /// clamps to 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, 12f, 2f)]
    [InlineData(EndOfPathInstruction.Loop, -3f, 7f)]
    [InlineData(EndOfPathInstruction.Loop, 25f, 5f)]
    [InlineData(EndOfPathInstruction.Reverse, 12f, 8f)]
    [InlineData(EndOfPathInstruction.Reverse, 23f, 3f)]
    [InlineData(EndOfPathInstruction.Reverse, -3f, 3f)]
    [InlineData(EndOfPathInstruction.Stop, 12f, 10f)]
    [InlineData(EndOfPathInstruction.Stop, 10f, 10f)]
    [InlineData(EndOfPathInstruction.Stop, -3f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 4.5f, 4.5f)]
    public void PointAtDistance_BeyondTheEnds_FollowsTheInstruction(EndOfPathInstruction instruction, float distance, float expectedAlong)
    {
        var path = MakeStraight();

        AssertNear(new Vector3(0, 0, -expectedAlong), path.GetPointAtDistance(distance, instruction));
    }

    [Theory]
    [InlineData(EndOfPathInstruction.Loop)]
    [InlineData(EndOfPathInstruction.Reverse)]
    [InlineData(EndOfPathInstruction.Stop)]
    public void RotationAtDistance_FacesAlongThePath(EndOfPathInstruction instruction)
    {
        var path = MakePath(false, Vector3.Zero, new Vector3(10, 0, 0));

        foreach (float d in new[] { -4f, 0f, 5f, 10f, 17f })
        {
            var rotation = path.GetRotationAtDistance(d, instruction);
            AssertNear(Vector3.UnitX, Vector3.Transform(MathX.Forward, rotation));
            AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));
            // The direction stays that of the path even on the way back: with Reverse, distance 17
            // lies at 3 on the return leg and still faces +X.
            AssertNear(Vector3.UnitX, path.GetDirectionAtDistance(d, instruction));
        }
    }

    [Fact]
    public void RotationAtDistance_OnCircle_IsTangent()
    {
        var path = MakeCircle(5f, 32);

        for (float d = 0; d < path.Length; d += 1.3f)
        {
            var p = path.GetPointAtDistance(d);
            var forward = Vector3.Transform(MathX.Forward, path.GetRotationAtDistance(d));
            // The circle is centred on the origin, so the normalised point is the radius
            // direction, and a tangent must be at right angles to it. The limit of 0.03 allows
            // about 1.7 degrees.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(p), forward)) < 0.03f, $"at {d}: {forward} not tangent at {p}");
        }
    }

    [Fact]
    public void Lookups_UseTheObjectTransform()
    {
        var path = MakeStraight();
        path.Transform.Position = new Vector3(5, 1, 0);
        path.Transform.Rotation = MathX.FromEuler(new Vector3(0, 90, 0));
        path.Transform.LocalScale = new Vector3(2, 2, 2);

        // Distances count the object's scale: 10 local units at scale 2 are 20 in the world, so
        // distance 20 is the end and 10 the middle.
        Assert.Equal(20f, path.Length, 2);
        var end = path.Transform.TransformPoint(new Vector3(0, 0, -10));
        AssertNear(end, path.GetPointAtDistance(20f, EndOfPathInstruction.Stop), 2e-3f);
        AssertNear(Vector3.Normalize(end - new Vector3(5, 1, 0)), path.GetDirectionAtDistance(10f));
    }

    [Fact]
    public void ClosestDistance_ProjectsOntoThePath()
    {
        var path = MakeStraight();

        // The first point drops straight onto the line at z = -4, whatever its offset to the side.
        // The other two lie beyond the ends and are held to 0 and 10.
        Assert.Equal(4f, path.GetClosestDistanceAlongPath(new Vector3(1, 2, -4)), 3);
        Assert.Equal(0f, path.GetClosestDistanceAlongPath(new Vector3(0, 0, 5)), 3);
        Assert.Equal(10f, path.GetClosestDistanceAlongPath(new Vector3(0, 0, -30)), 3);
    }

    [Fact]
    public void ClosestDistance_OnCircle_FindsTheNearArc()
    {
        var path = MakeCircle(5f, 16);
        float d = path.GetClosestDistanceAlongPath(new Vector3(0, 3, 9));

        AssertNear(new Vector3(0, 0, 5), path.GetPointAtDistance(d), 0.05f);
    }

    [Fact]
    public void ClosestDistance_OnALongWindingPath_MatchesACheckOfEveryVertex()
    {
        var rng = new Random(5);
        var pts = new Vector3[30];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector3(i * 4f, (float)rng.NextDouble() * 3f, ((float)rng.NextDouble() * 20f) - 10f);
        }

        var path = MakePath(false, pts);
        for (int k = 0; k < 200; k++)
        {
            // Control points reach x = 116 and queries reach 130, so some points can lie past the
            // end of the path. The fixed seed repeats the same cases on each run.
            var p = new Vector3((float)rng.NextDouble() * 130f, (float)rng.NextDouble() * 10f, ((float)rng.NextDouble() * 40f) - 20f);
            float d = path.GetClosestDistanceAlongPath(p);
            float found = Vector3.Distance(p, path.GetPointAtDistance(d, EndOfPathInstruction.Stop));
            float nearestVertex = float.MaxValue;
            for (int i = 0; i < path.VertexCount; i++)
            {
                nearestVertex = MathF.Min(nearestVertex, Vector3.Distance(p, path.GetVertex(i)));
            }

            // The answer may lie between two vertices and so be nearer than any of them, which is
            // why this is an upper bound and not an equality. A search that settled on the wrong
            // bend would exceed it.
            Assert.True(found <= nearestVertex + 1e-3f, $"{p}: found {found}, a vertex is {nearestVertex} away");
        }
    }

    [Fact]
    public void NotifyEdited_RebuildsAndRaisesEdited()
    {
        var path = MakeStraight();
        int raised = 0;
        path.Edited += () => raised++;

        path.ControlPoints.Add(new Vector3(0, 0, -20));
        // The added point must have no effect yet: the length stays 10 until NotifyEdited and is
        // 20 after it.
        Assert.Equal(10f, path.Length, 3);
        path.NotifyEdited();

        Assert.Equal(1, raised);
        Assert.Equal(20f, path.Length, 2);
    }

    [Fact]
    public void DegeneratePaths_DoNotThrow()
    {
        var empty = MakePath(false);
        var single = MakePath(false, new Vector3(1, 2, 3));
        var repeated = MakePath(false, Vector3.One, Vector3.One);

        Assert.Equal(0f, empty.Length);
        AssertNear(empty.Transform.Position, empty.GetPointAtDistance(3f));
        AssertNear(new Vector3(1, 2, 3), single.GetPointAtDistance(-1f, EndOfPathInstruction.Reverse));
        Assert.Equal(0f, repeated.GetClosestDistanceAlongPath(Vector3.Zero));
        // Two equal points give a path of zero length, where normalising a zero vector would yield
        // NaN.
        Assert.False(float.IsNaN(repeated.GetDirectionAtDistance(1f).X));
    }

    [Fact]
    public void Lookups_AllocateNothing()
    {
        var path = MakeCircle(20f, 12);
        // One pass runs before measuring, so that work done only on first use is not counted.
        float sink = Lookups(path);

        // The JIT may promote the loop while it runs (and book that on this thread), so a lookup that really
        // allocates shows in every pass; one clean pass out of three is proof enough.
        long allocated = long.MaxValue;
        for (int pass = 0; pass < 3 && allocated != 0; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sink += Lookups(path);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(allocated == 0, $"lookups allocated {allocated} bytes (sink {sink})");
    }

    private static float Lookups(SplinePath path)
    {
        // The results are summed and returned so that the calls are used and cannot be optimised
        // away.
        float sink = 0f;
        for (int i = 0; i < 1000; i++)
        {
            // Distances run to about 370 on a circle roughly 126 round, so wrapping, reversing and
            // clamping are all exercised.
            float d = i * 0.37f;
            sink += path.GetPointAtDistance(d, EndOfPathInstruction.Reverse).X;
            sink += path.GetRotationAtDistance(d).W;
            sink += path.GetDirectionAtDistance(-d, EndOfPathInstruction.Stop).Z;
            sink += path.GetClosestDistanceAlongPath(new Vector3(d, 0, 0));
            sink += path.Length;
        }

        return sink;
    }
}
