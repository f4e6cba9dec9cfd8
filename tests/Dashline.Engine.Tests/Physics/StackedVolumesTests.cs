using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>
/// Many volumes at one spot (a level that stacks copies of one obstacle) cost work in proportion to the pairs that can
/// count, not to the square of everything in the cell: static volumes are only paired with the bodies among them, and
/// the many contacts that begin together are ordered in n log n comparisons.
/// </summary>
public sealed class StackedVolumesTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(400, BroadPhase.DefaultMaxUngridded + 6)]
    [InlineData(1000, BroadPhase.DefaultMaxUngridded + 2)]
    [InlineData(1000, 12)]
    public void StackedStaticVolumes_ArePairedOnlyWithTheBodiesAmongThem(int stacked, int runners)
    {
        for (int i = 0; i < stacked; i++)
        {
            Volume("Stacked " + i, new Vector3(1.25f, 1.25f, 1.25f), body: false);
        }

        var recorders = new List<ContactRecorder>();
        for (int i = 0; i < runners; i++)
        {
            recorders.Add(Volume("Runner " + i, new Vector3(1.2f + (i * 0.001f), 1.25f, 1.25f), body: true).AddComponent<ContactRecorder>());
        }

        var physics = _world.Physics;
        physics.OnFixedStep(0.02f);
        Assert.Equal(runners > BroadPhase.DefaultMaxUngridded, physics.BroadPhase.MovingGridded);
        long before = physics.BroadPhase.PairChecks;
        physics.OnFixedStep(0.02f);
        long checks = physics.BroadPhase.PairChecks - before;

        // Every volume covers one cell here: each body looks at the volumes listed after it in that cell once (a crowd,
        // through the per-step grid), or at the other bodies and its static neighbours once (a few).
        Assert.True(checks <= (long)runners * (stacked + runners), $"{checks} pair checks for {runners} bodies among {stacked + runners} volumes");
        Assert.All(recorders, r => Assert.Equal(stacked + runners - 1, r.Entered.Count));
        Assert.Equal((stacked * runners) + (runners * (runners - 1) / 2), physics.ContactCount);
    }

    [Fact]
    public void ManyContactsBeginningTogether_AreOrderedInNLogNComparisons_InEnableOrder()
    {
        // Stacked kinematic bars, each a little further along than the last so that the stack spans two cells and the
        // grid meets the pairs out of order: every pair touches, so they all begin in the first step.
        const int bars = 300;
        var colliders = new List<Collider>();
        var order = new List<(int, int)>();
        for (int i = 0; i < bars; i++)
        {
            var o = Volume("Bar " + i, new Vector3(2.5f + (i * 0.003f), 1.25f, 1.25f), body: true);
            var self = o.GetComponent<Collider>()!;
            colliders.Add(self);
            o.AddComponent<ContactRecorder>().OnEnter = other =>
            {
                int a = colliders.IndexOf(self);
                int b = colliders.IndexOf(other);
                if (a < b)
                {
                    order.Add((a, b));
                }
            };
        }

        var physics = _world.Physics;
        long before = physics.Contacts.SortComparisons;
        physics.OnFixedStep(0.02f);
        long comparisons = physics.Contacts.SortComparisons - before;

        int pairs = bars * (bars - 1) / 2;
        Assert.Equal(pairs, physics.ContactCount);
        Assert.True(comparisons <= 3L * pairs * (long)Math.Ceiling(Math.Log2(pairs)), $"{comparisons} comparisons for {pairs} new contacts");

        // Reported by the earlier-enabled volume of each pair, then the other.
        var expected = new List<(int, int)>();
        for (int a = 0; a < bars; a++)
        {
            for (int b = a + 1; b < bars; b++)
            {
                expected.Add((a, b));
            }
        }

        Assert.Equal(expected, order);
    }

    private SceneObject Volume(string name, Vector3 position, bool body)
    {
        return _world.CreateObject(name, o =>
        {
            o.Transform.Position = position;
            if (body)
            {
                o.AddComponent<Rigidbody>();
            }

            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1f);
            box.IsTrigger = true;
        });
    }
}
