/*
 * Checks the meshes that TrackVisuals builds for a course: that a long one is split below the
 * vertex limit, and that the top surface is a single layer. For the second, TopFaces collects the
 * upward triangles of the "Platform" renderers in world space, and the test probes it with a grid
 * of points laid along and across the course. Each point must find exactly one face at its height.
 */
using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

/// <summary>The track's meshes.</summary>
public sealed class TrackVisualsTests
{
    /// <summary>
    /// A turn of 350 degrees at radius 150 is about 916 m long, so the two together give over 1,800
    /// m of course.
    /// </summary>
    [Fact]
    public void LongCourse_IsSplitIntoMeshesUnderTheVertexLimit()
    {
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf("lvl01.json"));
        // Turns are sampled every metre, so two long ones make far more vertices than one mesh may hold.
        level.Course.Sections = new List<CourseSection> { new() { Turn = 350f, Radius = 150f }, new() { Turn = -350f, Radius = 150f } };
        using var world = new World();
        var track = TrackVisuals.Build(world, level, CourseGeometry.FromCourse(level.Course), TrackFrame.Of(level));
        var renderers = new List<MeshRenderer>();
        track.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count(r => r.Object.Name.StartsWith("Platform", StringComparison.Ordinal)) >= 2);
        // The lower bound of 1 rejects empty meshes as well.
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, Mesh.MaxVertices));
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void TopSurface_IsOneUnbrokenLayer_NoCracksAtTheJoinsNorFacesOnFaces(string file)
    {
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf(file));
        var course = CourseGeometry.FromCourse(level.Course);
        var frame = TrackFrame.Of(level);
        using var world = new World();
        var track = TrackVisuals.Build(world, level, course, frame);
        var top = new TopFaces(track);

        // Every sample of the platform's top, off the grid of the joins, sees exactly one face at the course's height:
        // none where pieces crack apart, two where a face lies on another (and flickers in the distance).
        int samples = 0;
        // The start lies before zero because the apron extends the track there. Steps of 0.173 and
        // 0.211 do not divide a metre, so the samples drift across the joins' grid instead of
        // landing on it each time.
        for (float d = 0.3f - level.Track.Apron; d < course.Length - 0.3f; d += 0.173f)
        {
            if (course.IsNearFeature(d, 0.6f))
            {
                continue;
            }

            var pose = course.PoseAt(d);
            for (float x = -frame.HalfWidth + 0.03f; x < frame.HalfWidth - 0.03f; x += 0.211f)
            {
                // CentreOffset shifts the samples sideways, as the track's middle need not lie on
                // the course line.
                var p = pose.Position + (pose.Right * (frame.CentreOffset + x));
                int hits = top.CountAt(p);
                Assert.True(hits == 1, $"{file}: {hits} top faces at {d:0.00} along, {x:0.00} across ({p})");
                samples++;
            }
        }

        // Fails if the feature check skipped so much that the loop proved little.
        Assert.True(samples > 1000);
    }

    public static TheoryData<string> LevelFiles() => LevelTestWorld.Files();

    /// <summary>The upward faces of the track's platforms, bucketed by square metre for quick look-ups from above.</summary>
    private sealed class TopFaces
    {
        /// <summary>
        /// The key is the floor of X and Z. A triangle is listed in each cell its bounding
        /// rectangle touches, so a look-up needs one cell only.
        /// </summary>
        private readonly Dictionary<(int, int), List<(Vector3 A, Vector3 B, Vector3 C)>> _cells = new();

        public TopFaces(SceneObject track)
        {
            var renderers = new List<MeshRenderer>();
            track.GetComponentsInChildren(renderers);
            foreach (var r in renderers.Where(r => r.Object.Name.StartsWith("Platform", StringComparison.Ordinal)))
            {
                var m = r.Transform.LocalToWorld;
                var positions = r.Mesh!.Positions.ToArray();
                var indices = r.Mesh.Indices.ToArray();
                for (int i = 0; i < indices.Length; i += 3)
                {
                    var a = Vector3.Transform(positions[indices[i]], m);
                    var b = Vector3.Transform(positions[indices[i + 1]], m);
                    var c = Vector3.Transform(positions[indices[i + 2]], m);
                    var n = Vector3.Cross(b - a, c - a);
                    // Slivers go first, since normalising a zero vector gives NaN. A Y of 0.5 is
                    // the cosine of 60 degrees, so walls and undersides drop out; the sign relies
                    // on the triangle's winding order.
                    if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Y < 0.5f)
                    {
                        continue;
                    }

                    // Floor, not a bare cast: -0.3 must go to cell -1, while a cast would give 0
                    // and merge the cells on both sides of zero.
                    int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)));
                    int x1 = (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)));
                    int z0 = (int)MathF.Floor(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)));
                    int z1 = (int)MathF.Floor(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
                    for (int x = x0; x <= x1; x++)
                    {
                        for (int z = z0; z <= z1; z++)
                        {
                            if (!_cells.TryGetValue((x, z), out var list))
                            {
                                _cells[(x, z)] = list = new();
                            }

                            list.Add((a, b, c));
                        }
                    }
                }
            }
        }

        /// <summary>Upward faces straight above or below <paramref name="p"/> within 5 cm of its height.</summary>
        public int CountAt(Vector3 p)
        {
            // The key must be computed as in the constructor, or points would look in the wrong
            // cell.
            if (!_cells.TryGetValue(((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z)), out var list))
            {
                return 0;
            }

            int count = 0;
            foreach (var (a, b, c) in list)
            {
                // A null height, meaning the point is outside the triangle, does not match the
                // pattern and is not counted.
                if (HeightAbove(a, b, c, p.X, p.Z) is float y && MathF.Abs(y - p.Y) < 0.05f)
                {
                    count++;
                }
            }

            return count;
        }

        /// <summary>
        /// Weighs the corners' heights by the point's barycentric coordinates. For a = (0, 1, 0), b
        /// = (1, 1, 0), c = (0, 2, 1) and the point x = z = 0.25, the weights are 0.5, 0.25 and
        /// 0.25, so the height is 1.25.
        /// </summary>
        private static float? HeightAbove(Vector3 a, Vector3 b, Vector3 c, float x, float z)
        {
            // Barycentric coordinates in the ground plane.
            float d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            // The divisor is twice the triangle's signed area seen from above; near zero the
            // triangle stands on edge and has no single height.
            if (MathF.Abs(d) < 1e-12f)
            {
                return null;
            }

            float u = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / d;
            float v = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / d;
            float w = 1f - u - v;
            // Zero weights count as inside, so a point exactly on an edge shared by two triangles
            // is found in both.
            return u < 0f || v < 0f || w < 0f ? null : (u * a.Y) + (v * b.Y) + (w * c.Y);
        }
    }
}
