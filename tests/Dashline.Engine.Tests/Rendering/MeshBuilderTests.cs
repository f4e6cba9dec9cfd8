/*
 * Builds small meshes with MeshBuilder and checks the geometry that comes out: counts, bounds,
 * colours, normals and winding. Apart from the clearing test, each one adds shapes to a new
 * builder, takes the result with ToMesh and reads its arrays. AssertFacesUp and AssertOutward work
 * out face directions from positions and index order, so they test winding independently of the
 * stored normals.
 */
using System.Numerics;
using Dashline.Engine.Rendering;

namespace Dashline.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Color Top = new(1f, 0.5f, 0.5f);
    private static readonly Color Side = new(0.2f, 0.2f, 0.4f);

    [Fact]
    public void AddBox_ColoursTheTopFaceApart_AndScalesWithTheTransform()
    {
        var b = new MeshBuilder();
        b.AddBox(Matrix4x4.CreateScale(2f, 1f, 4f) * Matrix4x4.CreateTranslation(0f, 3f, 0f), Top, Side);
        var mesh = b.ToMesh("slab");

        // Six faces with four vertices each: corners are not shared, so every face can have its
        // own normal and colour.
        Assert.Equal(24, mesh.VertexCount);
        // The left matrix applies first, so the unit box is scaled and then lifted by 3: its Y
        // range of -0.5 to 0.5 becomes 2.5 to 3.5.
        Assert.Equal(new Vector3(-1f, 2.5f, -2f), mesh.BoundsMin);
        Assert.Equal(new Vector3(1f, 3.5f, 2f), mesh.BoundsMax);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            bool top = mesh.Normals[i].Y > 0.99f;
            Assert.Equal(top ? Top : Side, mesh.Colors[i]);
        }
    }

    [Fact]
    public void AddMesh_PlacesAndTintsACopy_AndKeepsNormalsUnderNonUniformScale()
    {
        var b = new MeshBuilder();
        // If normals were stretched like positions, the tenfold Y scale would leave the top ones
        // 10 long, which the loop at the end would catch.
        b.AddMesh(Mesh.Box(), Matrix4x4.CreateScale(1f, 10f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f), Side);
        b.AddMesh(Mesh.Box(), Matrix4x4.CreateTranslation(-5f, 0f, 0f), Top);
        var mesh = b.ToMesh("two boxes");

        Assert.Equal(24, mesh.TriangleCount);
        // The lowest X comes from the second box (-5 - 0.5) and the highest Y from the first (10 /
        // 2).
        Assert.Equal(-5.5f, mesh.BoundsMin.X, 5);
        Assert.Equal(5f, mesh.BoundsMax.Y, 5);
        // The first and last colours tell the boxes apart only because vertices are appended in
        // the order of the calls.
        Assert.Equal(Side, mesh.Colors[0]);
        Assert.Equal(Top, mesh.Colors[mesh.VertexCount - 1]);
        foreach (var n in mesh.Normals)
        {
            // Axis-aligned faces stay axis-aligned: one component is ±1.
            Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 5);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddRibbon_LiesAlongThePath_FacingUp_WithTheRequestedWidth(bool closed)
    {
        var path = new List<Vector3> { new(0, 0, 0), new(0, 0, -4), new(4, 0, -4), new(4, 0, 0) };
        var b = new MeshBuilder();
        b.AddRibbon(path, 2f, Vector3.UnitY, Top, closed);
        var mesh = b.ToMesh("ribbon");

        // Closing the path adds a segment from the last point back to the first: four points give
        // 4 segments and 8 triangles, against 3 and 6 when open.
        int segments = closed ? path.Count : path.Count - 1;
        Assert.Equal(segments * 2, mesh.TriangleCount);
        AssertFacesUp(mesh);

        // The first cross-section is centred on the first point and as wide as asked.
        var left = mesh.Positions[0];
        // In the closed case the first point is also a corner, and the distance across it must
        // still be 2.
        var right = mesh.Positions[1];
        Assert.Equal(2f, Vector3.Distance(left, right), 4);
        Assert.Equal(Vector3.Zero, (left + right) * 0.5f);
        Assert.True(right.X > left.X, "going forward along -Z, the right edge is at +X");
    }

    [Fact]
    public void AddSlab_HasATopFacingUp_AndSidesBelowIt()
    {
        var path = new List<Vector3> { new(0, 1, 0), new(0, 1, -10) };
        var b = new MeshBuilder();
        b.AddSlab(path, 3f, 0.5f, Vector3.UnitY, Top, Side);
        var mesh = b.ToMesh("slab");

        // Four faces along one segment plus two end caps.
        Assert.Equal((4 * 2) + (2 * 2), mesh.TriangleCount);
        // The path runs along the top surface at Y = 1 and the thickness of 0.5 hangs below it.
        Assert.Equal(0.5f, mesh.BoundsMin.Y, 4);
        Assert.Equal(1f, mesh.BoundsMax.Y, 4);
        Assert.Equal(-1.5f, mesh.BoundsMin.X, 4);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Colors[i] == Top)
            {
                Assert.Equal(1f, mesh.Normals[i].Y, 4);
            }
        }

        // The reference point is the middle of the slab, halfway down its thickness and along its
        // length.
        AssertOutward(mesh, new Vector3(0f, 0.75f, -5f));
    }

    [Fact]
    public void AddRing_CoversOnlyTheBandBetweenItsRadii()
    {
        var b = new MeshBuilder();
        b.AddRing(Matrix4x4.Identity, 2f, 3f, Top, 24);
        var mesh = b.ToMesh("ring");

        Assert.Equal(48, mesh.TriangleCount);
        AssertFacesUp(mesh);
        foreach (var p in mesh.Positions)
        {
            // Only vertices are measured. The straight inner edges between them dip slightly
            // inside radius 2, to about 1.983 with 24 even segments.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 1.999f, 3.001f);
        }
    }

    [Fact]
    public void AddCylinder_IsClosed_AndColoursCapsApart()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Matrix4x4.CreateScale(4f, 2f, 4f), Top, Side, 16);
        var mesh = b.ToMesh("drum");

        // With n sides the wall takes 2n triangles and each cap n - 2, so 16 sides give 32 + 28 =
        // 60.
        Assert.Equal((4 * 16) - 4, mesh.TriangleCount);
        AssertOutward(mesh, Vector3.Zero);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            bool cap = MathF.Abs(mesh.Normals[i].Y) > 0.99f;
            Assert.Equal(cap ? Top : Side, mesh.Colors[i]);
        }
    }

    [Fact]
    public void Clear_EmptiesTheBuilder()
    {
        var b = new MeshBuilder();
        b.AddBox(Matrix4x4.Identity, Top);
        b.Clear();

        Assert.Equal(0, b.VertexCount);
        Assert.Equal(0, b.TriangleCount);
        // A single point gives no direction to run along, so the ribbon is refused.
        Assert.Throws<ArgumentException>(() => b.AddRibbon(new List<Vector3> { Vector3.Zero }, 1f, Vector3.UnitY, Top));
    }

    private static void AssertFacesUp(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the triangle runs
            // counterclockwise. A triangle without area gives zero and fails too.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.Y > 0f, $"triangle {t / 3} of {mesh.Name} faces down");
        }
    }

    private static void AssertOutward(Mesh mesh, Vector3 inside)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var face = Vector3.Cross(p[idx[t + 1]] - a, p[idx[t + 2]] - a);
            // The line from the inner point to the triangle's centre serves as the outward
            // direction, which is dependable only for convex shapes with that point inside.
            var centre = (a + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre - inside) > 0f, $"triangle {t / 3} of {mesh.Name} faces inward");
        }
    }
}
