/*
 * Compares the physics world with exhaustive checks while a ChangingScene alters it. Each step
 * calls Change, runs one frame of the fixed time step, and then checks contacts, placed volumes or
 * rays against a plain loop over the colliders. The contact test carries the set of touching pairs
 * from step to step, since only pairs that were not touching before should be reported. Seeds are
 * fixed, so a failing step can be repeated.
 */
using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps still volumes in a grid built once, lists the static volumes near each body, and places a
/// volume again only when its transform or shape changed: these check every step of a changing scene against a test of
/// every pair, with few bodies (paired one by one) and with a crowd (through the per-step grid).
/// </summary>
public sealed class ChangingSceneTests
{
    private const int Steps = 120;

    [Theory]
    [InlineData(6, 1)]
    [InlineData(6, 2)]
    [InlineData(80, 3)]
    public void EveryStep_ReportsExactlyTheNewOverlaps_AndKeepsExactlyTheTouchingPairs(int bodies, int seed)
    {
        using var scene = new ChangingScene(bodies, seed);
        var world = scene.World;
        var recorders = new List<ContactRecorder>();
        world.FindObjectsOfType(recorders);
        var touching = new HashSet<(Collider, Collider)>();
        int reported = 0;
        for (int step = 0; step < Steps; step++)
        {
            scene.Change();
            foreach (var r in recorders)
            {
                // Cleared before the frame, so that Entered afterwards holds only what this step
                // reported.
                r.Entered.Clear();
            }

            // A frame as long as the fixed time step, because the comparison counts on one physics
            // step for each change.
            world.Frame(world.Time.FixedDeltaTime);

            // The crowd goes through the per-step grid, the few are paired one by one.
            var physics = world.Physics;
            Assert.Equal(bodies > BroadPhase.DefaultMaxUngridded, physics.BroadPhase.MovingGridded);
            var now = new HashSet<(Collider, Collider)>();
            var expected = new List<(SceneObject To, Collider Other)>();
            for (int i = 0; i < physics.ColliderCount; i++)
            {
                for (int j = i + 1; j < physics.ColliderCount; j++)
                {
                    if (!scene.Touching(i, j))
                    {
                        continue;
                    }

                    var a = physics.ColliderAt(i);
                    var b = physics.ColliderAt(j);
                    var pair = Key(a, b);
                    now.Add(pair);
                    // A pair still touching from the step before must stay silent; one that parted
                    // and met again counts as new, because touching holds only the last step's
                    // pairs.
                    if (!touching.Contains(pair))
                    {
                        Expect(expected, a, b);
                        Expect(expected, b, a);
                    }
                }
            }

            var got = new List<(SceneObject To, Collider Other)>();
            foreach (var r in recorders)
            {
                foreach (var other in r.Entered)
                {
                    got.Add((r.Object, other));
                }
            }

            Assert.Equal(now.Count, physics.ContactCount);
            // The order of reports does not matter, but duplicates stay in both lists, so a
            // contact reported twice fails just as a missing one does.
            Assert.Equal(Sorted(expected), Sorted(got));
            reported += got.Count;
            touching = now;
        }

        // Guards against an empty success: a scene without contacts would pass all the comparisons
        // above.
        Assert.True(reported > 30, $"the scene should make contacts ({reported})");
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(80, 5)]
    public void Volumes_ArePlacedWhereTheirTransformsAndShapesNowPutThem(int bodies, int seed)
    {
        using var scene = new ChangingScene(bodies, seed);
        var world = scene.World;
        for (int step = 0; step < Steps; step++)
        {
            scene.Change();
            world.Frame(world.Time.FixedDeltaTime);
            // Checks steps 14, 29 and so on up to 119, which is 8 of the 120, because each check
            // builds a new world for every collider.
            if (step % 15 != 14)
            {
                continue;
            }

            var physics = world.Physics;
            for (int i = 0; i < physics.ColliderCount; i++)
            {
                var placed = physics.ShapeAt(i);
                var fresh = BruteForce.ShapeOf(physics.ColliderAt(i));
                Assert.True(
                    Vector3.Distance(placed.Min, fresh.Min) < 1e-3f && Vector3.Distance(placed.Max, fresh.Max) < 1e-3f,
                    $"{physics.ColliderAt(i).Name} at step {step}: placed {placed.Min}..{placed.Max}, now {fresh.Min}..{fresh.Max}");
            }
        }
    }

    [Theory]
    [InlineData(6, 6)]
    [InlineData(80, 7)]
    public void Rays_FindTheNearestOfEveryVolume_WhileTheSceneChanges(int bodies, int seed)
    {
        using var scene = new ChangingScene(bodies, seed);
        var world = scene.World;
        // Rays draw from their own generator, so the number of rays cast does not alter how the
        // scene changes.
        var rng = new Random(seed);
        int hits = 0;
        for (int step = 0; step < 40; step++)
        {
            scene.Change();
            world.Frame(world.Time.FixedDeltaTime);
            var physics = world.Physics;
            for (int r = 0; r < 40; r++)
            {
                var origin = new Vector3((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 30f);
                var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.3f, (float)rng.NextDouble() - 0.5f));

                // Short look-ahead rays (a few cells, scanned) and long ones (walked).
                float max = r % 2 == 0 ? 2.5f : 40f;
                // The remainders by 2, 3 and 5 combine length, mask and trigger setting
                // independently. All combinations occur within 30 rays, so 40 cover them. The mask
                // picks either the ignored layer alone or all layers.
                int mask = r % 3 == 0 ? 1 << ChangingScene.IgnoredLayer : PhysicsWorld.AllLayers;
                physics.QueriesHitTriggers = r % 5 != 0;
                bool hit = physics.Raycast(origin, dir, max, mask, out var h);

                float best = max;
                int bestIndex = -1;
                for (int i = 0; i < physics.ColliderCount; i++)
                {
                    var s = physics.ShapeAt(i);
                    if ((mask & (1 << s.Layer)) == 0 || (s.Trigger && !physics.QueriesHitTriggers))
                    {
                        continue;
                    }

                    // The best distance so far is passed as the limit, so farther volumes drop out
                    // early. The test on bestIndex lets the first hit count even at exactly the
                    // maximum distance; after that only a strictly nearer one replaces it.
                    if (ShapeTests.Ray(s, origin, dir, best, out float d) && (bestIndex < 0 || d < best))
                    {
                        best = d;
                        bestIndex = i;
                    }
                }

                Assert.Equal(bestIndex >= 0, hit);
                if (hit)
                {
                    // The physics normalises the direction once more: distances agree to rounding.
                    Assert.Same(physics.ColliderAt(bestIndex), h.Collider);
                    Assert.True(MathF.Abs(best - h.Distance) < 1e-4f * (1f + best), $"{best} vs {h.Distance}");
                    hits++;
                }
            }
        }

        Assert.True(hits > 50, $"rays should hit something ({hits})");
    }

    /// <summary>
    /// Orders the pair by ContactId and not by index, so that the same two colliders give the same
    /// key in every step, whichever comes first in the loop.
    /// </summary>
    private static (Collider, Collider) Key(Collider a, Collider b) =>
        a.ContactId < b.ContactId ? (a, b) : (b, a);

    // Each side's object hears of the other; so does the object of its body when that is a parent.
    private static void Expect(List<(SceneObject To, Collider Other)> expected, Collider self, Collider other)
    {
        expected.Add((self.Object, other));
        // For example, when a static volume hung under a body touches something, both the volume's
        // object and the body's object are expected to hear of it. A collider on the body's own
        // object is entered once.
        var body = ChangingScene.BodyOf(self);
        if (body is not null && body.Object != self.Object)
        {
            expected.Add((body.Object, other));
        }
    }

    private static List<string> Sorted(List<(SceneObject To, Collider Other)> entries)
    {
        // Object names are unique among the scene's colliders, so the text identifies both sides
        // and shows them readably when the lists differ.
        var list = entries.ConvertAll(e => e.To.Name + " <- " + e.Other.Name);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
