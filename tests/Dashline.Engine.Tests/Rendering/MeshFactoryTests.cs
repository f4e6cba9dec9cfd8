/*
 * Checks the ready-made shapes of Mesh, the normals worked out for bare vertex lists, the version
 * counter and the constructor's refusals. Factories feeds the count, normal and index checks,
 * while ClosedShapes feeds the two theories that need a solid with an inside. Those theories and
 * AssertAllFacesAlong derive each face direction from positions and index order, so winding is
 * tested and not just the stored normals.
 */
using System.Numerics;
using Dashline.Engine.Rendering;

namespace Dashline.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// The expected counts are written as formulas. A sphere of 12 by 8 has single triangles in its
    /// two end rings and pairs in the six between, so 12 + 12 + 6 * 24 = 168 = 2 * 12 * 7. A
    /// capsule of 10 by 2 has 30 in each cap and 20 in the wall, 80 in all.
    /// </summary>
    public static TheoryData<string, Mesh, int> Factories => new()
    {
        { "box", Mesh.Box(new Vector3(1f, 2f, 3f)), 12 },
        { "sphere 12x8", Mesh.Sphere(0.5f, 12, 8), 2 * 12 * 7 },
        { "sphere 3x2", Mesh.Sphere(1f, 3, 2), 2 * 3 * 1 },
        { "cylinder 12", Mesh.Cylinder(0.5f, 1f, 12), (4 * 12) - 4 },
        { "cylinder 3", Mesh.Cylinder(0.5f, 1f, 3), (4 * 3) - 4 },
        { "capsule 10x2", Mesh.Capsule(0.5f, 2f, 10, 2), 4 * 10 * 2 },
        { "capsule 6x1", Mesh.Capsule(0.2f, 1f, 6, 1), 4 * 6 * 1 },
        { "plane 1", Mesh.Plane(2f, 3f, 1), 2 },
        { "plane 4", Mesh.Plane(2f, 3f, 4), 32 },
        { "disc 16", Mesh.Disc(1f, 16, Color.Black, Color.Clear), 16 },
        { "quad", Mesh.Quad(), 2 },
    };

    /// <summary>
    /// Shapes listed here must be convex and enclose the centre of their bounds. A flat one such as
    /// the plane would fail the outward test, since its centre lies in its own surface.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", Mesh.Box(new Vector3(1f, 2f, 3f)) },
        { "sphere", Mesh.Sphere(0.5f, 12, 8) },
        { "cylinder", Mesh.Cylinder(0.5f, 1f, 12) },
        { "capsule", Mesh.Capsule(0.5f, 2f, 10, 2) },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Factory_HasDocumentedTriangleCount_UnitNormals_AndIndicesInRange(string name, Mesh mesh, int triangles)
    {
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        foreach (int i in mesh.Indices)
        {
            Assert.InRange(i, 0, mesh.VertexCount - 1);
        }

        Assert.True(mesh.HasUvs, name);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_WindsEveryTriangleOutward(string name, Mesh mesh)
    {
        // Back-face culling drops a triangle wound the wrong way, so a wrongly wound face would vanish on screen.
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction and shows nothing on screen,
            // so it is passed over. The limit is on the squared cross product, which puts it at an
            // area of 5e-7.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // The direction from the middle of the bounds to the middle of the triangle stands for
            // outward.
            var outward = ((a + b + c) / 3f) - center;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_NormalsAgreeWithTheFacesTheyBelongTo(string name, Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            for (int k = 0; k < 3; k++)
            {
                // A positive dot product only asks for less than 90 degrees between normal and
                // face, so the smooth normals of round shapes pass while flipped ones fail.
                Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0f, $"{name}: a normal of triangle {t / 3} points into the shape");
            }
        }
    }

    [Fact]
    public void FlatShapes_FaceTheirDocumentedSide()
    {
        AssertAllFacesAlong(Mesh.Plane(2f, 2f, 3), Vector3.UnitY);
        AssertAllFacesAlong(Mesh.Disc(1f, 12, Color.White, Color.White), Vector3.UnitY);
        AssertAllFacesAlong(Mesh.Quad(), Vector3.UnitZ);
    }

    [Fact]
    public void Shapes_HaveTheirRequestedSize()
    {
        var sphere = Mesh.Sphere(0.75f);
        foreach (var v in sphere.Positions)
        {
            Assert.InRange(v.Length(), 0.749f, 0.751f);
        }

        var capsule = Mesh.Capsule(0.25f, 1.5f);
        // The second argument is the full height with both caps included: 1.5 gives -0.75 to 0.75.
        Assert.Equal(-0.75f, capsule.BoundsMin.Y, 4);
        Assert.Equal(0.75f, capsule.BoundsMax.Y, 4);
        // Bounds come from the vertices, which need not land exactly on the X axis, so the width
        // may fall a little short of the radius but not exceed it.
        Assert.InRange(capsule.BoundsMax.X, 0.23f, 0.2501f);

        var cylinder = Mesh.Cylinder(0.5f, 3f);
        Assert.Equal(-1.5f, cylinder.BoundsMin.Y, 4);
        Assert.Equal(1.5f, cylinder.BoundsMax.Y, 4);

        var box = Mesh.Box(new Vector3(1f, 2f, 4f));
        Assert.Equal(new Vector3(-0.5f, -1f, -2f), box.BoundsMin);
        Assert.Equal(new Vector3(0.5f, 1f, 2f), box.BoundsMax);
    }

    [Fact]
    public void FromLists_ComputesSmoothNormalsWhenNoneAreGiven()
    {
        // The corners run counterclockwise seen from above, so both triangles face +Y and the
        // computed normals must too.
        var positions = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1, 0, -1), new(0, 0, -1) };
        var mesh = Mesh.FromLists("square", positions, new List<int> { 0, 1, 2, 0, 2, 3 });

        Assert.Equal(2, mesh.TriangleCount);
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Y, 5);
        }

        Assert.False(mesh.HasColors);
    }

    [Fact]
    public void SetData_BumpsVersion_AndKeepsId()
    {
        var mesh = Mesh.Quad();
        int id = mesh.Id;
        int version = mesh.Version;
        var b = new MeshBuilder();
        b.AddBox(Matrix4x4.Identity, Color.White);
        // Writing replaces the geometry of the existing mesh, so its Id stays and the version
        // rises by exactly one per write.
        b.WriteTo(mesh);

        Assert.Equal(id, mesh.Id);
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.NotEqual(id, Mesh.Quad().Id);
    }

    [Fact]
    public void Constructor_RejectsBadGeometry()
    {
        var three = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };

        // Each case breaks a single rule; with three vertices, 3 is the first index out of range.
        // Assert.Throws wants the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail.
        Assert.Throws<ArgumentException>(() => new Mesh("bad index", three, normals, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("negative index", three, normals, new[] { 0, -1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("partial triangle", three, normals, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("normals", three, new[] { Vector3.UnitZ }, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("uvs", three, normals, new[] { 0, 1, 2 }, new Vector2[2]));
        // The normals match in number and there are no indices, so only the vertex limit can cause
        // the refusal.
        Assert.Throws<ArgumentException>(() => new Mesh("too big", new Vector3[Mesh.MaxVertices + 1], new Vector3[Mesh.MaxVertices + 1], Array.Empty<int>()));
    }

    private static void AssertAllFacesAlong(Mesh mesh, Vector3 side)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Only the sign of the dot product counts, so the side vector gives a direction and
            // its length does not matter.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(Vector3.Dot(face, side) > 0f, $"{mesh.Name}: triangle {t / 3} faces away from {side}");
        }
    }
}
