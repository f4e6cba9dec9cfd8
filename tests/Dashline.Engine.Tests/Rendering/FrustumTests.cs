/*
 * Checks that Frustum accepts spheres that reach into the view and rejects those wholly outside,
 * first for a fixed camera at the origin and then for a moved and turned one. The last test covers
 * the bounding sphere of a mesh, a centre and radius like those Intersects takes.
 */
using System.Numerics;
using Dashline.Engine.Rendering;

namespace Dashline.Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking down -Z, 60 degrees high, 16:9, seeing from 0.1 to 100.
    private static readonly Frustum View = Frustum.FromView(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    /// <summary>
    /// A centre outside still counts when the radius bridges the gap: at z = -150 the far plane is
    /// 50 away, so radius 60 is seen and radius 1 is not. At y = 7, depth 10, the top plane is
    /// about 1.06 away, less than 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]
    [InlineData(0f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 0f, 10f, 10.5f, true)]
    [InlineData(0f, 0f, -150f, 1f, false)]
    [InlineData(0f, 0f, -150f, 60f, true)]
    [InlineData(30f, 0f, -10f, 1f, false)]
    [InlineData(-30f, 0f, -10f, 1f, false)]
    [InlineData(0f, 20f, -10f, 1f, false)]
    [InlineData(0f, -20f, -10f, 1f, false)]
    [InlineData(0f, 7f, -10f, 1.5f, true)]
    public void Intersects_TellsSpheresInViewFromSpheresOutside(float x, float y, float z, float radius, bool visible)
    {
        Assert.Equal(visible, View.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Intersects_FollowsTheCameraPose()
    {
        var turned = Frustum.FromView(new Vector3(5f, 2f, 0f), Vector3.UnitX, Vector3.UnitY, 50f, 1f, 0.1f, 50f);

        // The three points lie ahead of, behind and beside a camera looking along +X.
        Assert.True(turned.Intersects(new Vector3(15f, 2f, 0f), 0.5f));
        Assert.False(turned.Intersects(new Vector3(-5f, 2f, 0f), 0.5f));
        Assert.False(turned.Intersects(new Vector3(5f, 2f, -10f), 0.5f));
    }

    [Fact]
    public void MeshBoundingSphere_HoldsEveryVertex()
    {
        var b = new MeshBuilder();
        b.AddBox(Matrix4x4.CreateScale(2f, 4f, 6f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.White);
        var mesh = b.ToMesh("offset box");

        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.BoundingCenter);
        // The half sizes are 1, 2 and 3, so the corners lie sqrt(14), about 3.742, from the
        // centre.
        Assert.Equal(MathF.Sqrt(1f + 4f + 9f), mesh.BoundingRadius, 4);
        foreach (var p in mesh.Positions)
        {
            Assert.True(Vector3.Distance(p, mesh.BoundingCenter) <= mesh.BoundingRadius + 1e-4f);
        }
    }
}
