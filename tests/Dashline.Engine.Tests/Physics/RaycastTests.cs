/*
 * Checks what a raycast reports against small scenes whose answers can be worked out by hand, and
 * finally against a plain loop over the colliders in a random crowd. Box places a volume and
 * returns its collider, and Cast forwards to the world's physics with an explicit layer mask.
 * Tests mostly cast without stepping the world first, so they also depend on queries seeing
 * volumes created since the last step.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The callback sets layer, pose and shape while the object is being created. The returned
    /// collider is what tests compare with hit.Collider, by reference.
    /// </summary>
    private Collider Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Vector3 euler = default)
    {
        var o = _world.CreateObject("Box", obj =>
        {
            obj.Layer = layer;
            obj.Transform.Position = position;
            obj.Transform.Rotation = MathX.FromEuler(euler);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
        });
        return o.GetComponent<Collider>()!;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit) =>
        _world.Physics.Raycast(origin, direction, maxDistance, mask, out hit);

    [Fact]
    public void Ray_HitsTheNearestVolume_WithPointAndDistance()
    {
        var near = Box(new Vector3(0, 0, -5), Vector3.One);
        Box(new Vector3(0, 0, -10), Vector3.One);

        // The direction has length 2 on purpose. The near face is at z = -4.5, and the expected
        // distance is 4.5 in world units, not 2.25 multiples of the direction.
        Assert.True(Cast(Vector3.Zero, new Vector3(0, 0, -2), 100f, PhysicsWorld.AllLayers, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -4.5f), hit.Point);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void Ray_StopsAtItsMaximumDistance(float maxDistance, bool hits)
    {
        // The face towards the ray is 4.5 away, so a limit of 4.4 ends short of it and 4.6 reaches
        // it.
        Box(new Vector3(0, 0, -5), Vector3.One);

        Assert.Equal(hits, Cast(Vector3.Zero, -Vector3.UnitZ, maxDistance, PhysicsWorld.AllLayers, out _));
    }

    [Theory]
    [InlineData(1 << 3, "far")]
    [InlineData(1 << 2, "near")]
    [InlineData((1 << 2) | (1 << 3), "near")]
    [InlineData(1 << 4, null)]
    [InlineData(0, null)]
    public void Ray_OnlyHitsLayersInTheMask(int mask, string? expected)
    {
        // Bit n of the mask admits layer n. With only bit 3 set the ray must pass through the
        // nearer box on layer 2; with both bits set the nearer one wins; bit 4 matches neither
        // box, and an empty mask matches nothing.
        var near = Box(new Vector3(0, 0, -5), Vector3.One, layer: 2);
        var far = Box(new Vector3(0, 0, -10), Vector3.One, layer: 3);
        near.Object.Name = "near";
        far.Object.Name = "far";

        bool hit = Cast(Vector3.Zero, -Vector3.UnitZ, 100f, mask, out var h);

        Assert.Equal(expected is not null, hit);
        if (hit)
        {
            Assert.Equal(expected, h.Collider.Name);
        }
    }

    [Fact]
    public void Triggers_AreHitOnlyWhenQueriesHitTriggers()
    {
        // The trigger stands in front of the solid box, so switching the flag changes which
        // collider is nearest rather than whether there is a hit.
        var trigger = Box(new Vector3(0, 0, -5), Vector3.One, trigger: true);
        var solid = Box(new Vector3(0, 0, -10), Vector3.One);
        Assert.True(_world.Physics.QueriesHitTriggers);

        Assert.True(Cast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(trigger, hit.Collider);

        _world.Physics.QueriesHitTriggers = false;
        Assert.True(Cast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out hit));
        Assert.Same(solid, hit.Collider);
    }

    [Fact]
    public void Ray_HitsARotatedBoxOnItsTurnedFace()
    {
        // A unit cube turned 45° about Y shows an edge to a ray along -Z: the hit is at the corner, √½ from the centre.
        Box(new Vector3(0, 0, -5), Vector3.One, euler: new Vector3(0, 45, 0));

        Assert.True(Cast(new Vector3(0, 0, 0), -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.Distance, 3);

        // Beside the corner the turned face is further away.
        Assert.True(Cast(new Vector3(0.2f, 0, 0), -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out hit));
        // The face runs at 45°, so moving 0.2 sideways from the corner puts the surface 0.2
        // further back: 4.293 becomes 4.493.
        Assert.Equal(5f - MathF.Sqrt(0.5f) + 0.2f, hit.Distance, 3);

        // Along the diagonal past (0.45, 0.45) from the centre: inside the unturned cube's corner, outside the turned one.
        var diagonal = new Vector3(-1, 0, 1);
        // Relative to the centre this ray keeps x + z = 0.9, which is 0.9/√2 = 0.636 from the
        // centre and outside the turned face at 0.5. The next ray keeps x + z = 0.6, or 0.424, and
        // hits. An unturned cube, whose corner has x + z = 1, would be hit by both.
        Assert.False(Cast(new Vector3(3.45f, 0, -7.55f), diagonal, 100f, PhysicsWorld.AllLayers, out _));
        Assert.True(Cast(new Vector3(3.3f, 0, -7.7f), diagonal, 100f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Ray_StartingInsideAVolume_IgnoresIt()
    {
        // Spans -1 to 1 on each axis, so the ray starts at its centre and also leaves through its
        // far face; neither may count as a hit.
        Box(Vector3.Zero, new Vector3(2, 2, 2));
        var ahead = Box(new Vector3(0, 0, -5), Vector3.One);

        Assert.True(Cast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(ahead, hit.Collider);
    }

    [Fact]
    public void Ray_HitsSpheresAndCapsules()
    {
        var sphereObj = _world.CreateObject("Sphere", o =>
        {
            o.Transform.Position = new Vector3(0, 0, -5);
            o.AddComponent<SphereCollider>().Radius = 1f;
        });
        var capsuleObj = _world.CreateObject("Capsule", o =>
        {
            o.Transform.Position = new Vector3(3, 0, -5);
            // Turning by 90° about Z lays the upright capsule along X. Its height of 4 includes
            // the caps, so the shaft runs from x = 1.5 to 4.5.
            o.Transform.Rotation = MathX.FromEuler(new Vector3(0, 0, 90));
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 4f;
        });

        Assert.True(Cast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(sphereObj.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);

        // The capsule lies along X from 1 to 5 (caps included): straight down onto its shaft, then onto its end cap.
        Assert.True(Cast(new Vector3(3.5f, 5, -5), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out hit));
        Assert.Same(capsuleObj.GetComponent<Collider>(), hit.Collider);
        // From y = 5 down to the shaft's top at y = 0.5 is 4.5. The ray from x = 10 meets the
        // cap's tip at x = 5, and the one at x = 5.2 passes beyond it.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(Cast(new Vector3(10, 0, -5), -Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(Cast(new Vector3(5.2f, 5, -5), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Ray_HitsAHugeGroundVolume()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000));

        // The top face is at y = 0, ten below the origin. The hit lies far from the box's centre,
        // and the infinite length must still give a finite walk to the ground.
        Assert.True(Cast(new Vector3(300, 10, -700), -Vector3.UnitY, float.PositiveInfinity, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void ZeroDirection_OrNegativeDistance_HitsNothing()
    {
        Box(new Vector3(0, 0, -5), Vector3.One);

        // Both calls must return false rather than throw or report the box straight ahead.
        Assert.False(Cast(Vector3.Zero, Vector3.Zero, 100f, PhysicsWorld.AllLayers, out _));
        Assert.False(Cast(Vector3.Zero, -Vector3.UnitZ, -1f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Ray_SeesCollidersEnabledSinceTheLastStep_AndNotDisabledOnes()
    {
        // One step runs before the box exists, so the first cast only succeeds if the query picks
        // up the new collider itself. Disabling it must likewise take effect without another step.
        _world.Frame(_world.Time.FixedDeltaTime);
        var box = Box(new Vector3(0, 0, -5), Vector3.One);
        Assert.True(Cast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));

        box.Enabled = false;
        Assert.False(Cast(Vector3.Zero, -Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Ray_MatchesATestOfEveryVolume()
    {
        // The fixed seed repeats the same scene and rays on each run, so a mismatch can be
        // reproduced.
        var rng = new Random(99);
        for (int i = 0; i < 300; i++)
        {
            // One box in fifty is 30 long, so volumes that span many cells are mixed with small
            // ones.
            var size = new Vector3(0.3f + (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble(), i % 50 == 0 ? 30f : 0.5f);
            var pos = new Vector3((float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 40f);
            Box(pos, size, euler: new Vector3(rng.Next(360), rng.Next(360), 0));
        }

        _world.Frame(_world.Time.FixedDeltaTime);
        var physics = _world.Physics;
        for (int r = 0; r < 200; r++)
        {
            var origin = new Vector3((float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 40f);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.2f, (float)rng.NextDouble() - 0.5f));
            float max = (float)rng.NextDouble() * 30f;
            bool hit = physics.Raycast(origin, dir, max, PhysicsWorld.AllLayers, out var h);

            // The reference answer narrows the limit as it goes: a later shape is tested only up
            // to the best distance so far. The bestIndex < 0 case accepts a first hit at exactly
            // max, which d < best alone would reject.
            float best = max;
            int bestIndex = -1;
            for (int i = 0; i < physics.ColliderCount; i++)
            {
                if (ShapeTests.Ray(physics.ShapeAt(i), origin, dir, best, out float d) && (d < best || bestIndex < 0))
                {
                    best = d;
                    bestIndex = i;
                }
            }

            Assert.Equal(bestIndex >= 0, hit);
            if (hit)
            {
                // Distances are compared, not colliders, so two volumes hit equally far away may
                // be resolved in either order.
                Assert.Equal(best, h.Distance, 4);
            }
        }
    }
}
