using System.Runtime.InteropServices;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// The touching pairs and their reports. Each step the broad phase hands over its candidate pairs; a pair whose
/// volumes overlap is touching this step, and one that was not touching the step before is reported: after the step,
/// in the order its volumes were enabled (by the earlier-enabled volume of each pair, then the other), through
/// <see cref="Component.OnTriggerEnter"/> on every enabled component of each side's object, and of the object of the
/// side's rigid body when that is a parent. Pairs not touched in a step are forgotten.
/// </summary>
internal sealed class ContactTracker
{
    private readonly VolumeRegistry _registry;
    // Keyed by the two contact ids (low id high): a key's own hash (the ids xor-ed) would put every pair of a few
    // thousand volumes in a few thousand buckets.
    private readonly Dictionary<long, int> _contacts = new(1024, new PairKeyComparer());
    private readonly List<ContactEvent> _enters = new(64);
    private int _step;
    private bool _dispatching;

    public ContactTracker(VolumeRegistry registry)
    {
        _registry = registry;
    }

    /// <summary>Number of touching pairs after the last step.</summary>
    public int Count => _contacts.Count;

    /// <summary>Comparisons made ordering new contacts since the world was made (work done, for tests).</summary>
    public long SortComparisons { get; private set; }

    /// <summary>Starts the pairs of step <paramref name="step"/>.</summary>
    public void BeginStep(int step)
    {
        _step = step;
        _enters.Clear();
    }

    /// <summary>Tests candidate pair (<paramref name="i"/>, <paramref name="j"/>) (registry indices, <paramref name="i"/> registered first).</summary>
    public void Test(int i, int j)
    {
        var shapes = _registry.Shapes;
        ref var a = ref shapes[i];
        ref var b = ref shapes[j];
        if (!ShapeTests.Overlap(a, b))
        {
            return;
        }

        long key = a.ContactId < b.ContactId
            ? ((long)a.ContactId << 32) | (uint)b.ContactId
            : ((long)b.ContactId << 32) | (uint)a.ContactId;
        ref int stamp = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool existed);
        if (!existed)
        {
            var colliders = _registry.Colliders;
            _enters.Add(new ContactEvent(colliders[i], colliders[j], a.ContactId, b.ContactId));
        }

        stamp = _step;
    }

    /// <summary>Tests candidate pair (<paramref name="i"/>, <paramref name="j"/>) whichever of the two was registered first.</summary>
    public void TestEitherOrder(int i, int j)
    {
        if (i < j)
        {
            Test(i, j);
        }
        else
        {
            Test(j, i);
        }
    }

    /// <summary>Forgets the pairs not touched this step and reports the new ones.</summary>
    public void EndStep()
    {
        SortEnters();
        RemoveSeparated();
        Dispatch();
    }

    private void SortEnters()
    {
        // By contact ids (the order of enabling): the order must not depend on how the grids happen to lay the volumes
        // out. No two entries share a pair, so the order is total and any sort gives the same list. A step rarely
        // starts more than a few contacts (insertion sort); a stack of volumes dropped at one spot starts a great many
        // at once (heap sort, so that step is not quadratic in them).
        var span = CollectionsMarshal.AsSpan(_enters);
        if (span.Length <= 32)
        {
            InsertionSort(span);
        }
        else
        {
            HeapSort(span);
        }
    }

    private void InsertionSort(Span<ContactEvent> span)
    {
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && Compare(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }

    private void HeapSort(Span<ContactEvent> span)
    {
        int n = span.Length;
        for (int i = (n / 2) - 1; i >= 0; i--)
        {
            SiftDown(span, i, n);
        }

        for (int end = n - 1; end > 0; end--)
        {
            (span[0], span[end]) = (span[end], span[0]);
            SiftDown(span, 0, end);
        }
    }

    private void SiftDown(Span<ContactEvent> span, int root, int n)
    {
        while (true)
        {
            int child = (2 * root) + 1;
            if (child >= n)
            {
                return;
            }

            if (child + 1 < n && Compare(span[child + 1], span[child]) > 0)
            {
                child++;
            }

            if (Compare(span[root], span[child]) >= 0)
            {
                return;
            }

            (span[root], span[child]) = (span[child], span[root]);
            root = child;
        }
    }

    private int Compare(in ContactEvent x, in ContactEvent y)
    {
        SortComparisons++;
        int c = Math.Min(x.IdA, x.IdB).CompareTo(Math.Min(y.IdA, y.IdB));
        return c != 0 ? c : Math.Max(x.IdA, x.IdB).CompareTo(Math.Max(y.IdA, y.IdB));
    }

    private void RemoveSeparated()
    {
        // Removing while enumerating is allowed for Dictionary and keeps the sweep allocation-free.
        foreach (var kv in _contacts)
        {
            if (kv.Value != _step)
            {
                _contacts.Remove(kv.Key);
            }
        }
    }

    private void Dispatch()
    {
        if (_enters.Count == 0 || _dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (int e = 0; e < _enters.Count; e++)
            {
                var ev = _enters[e];

                // A callback earlier in this list may have disabled or destroyed one side: that contact is over.
                if (ev.A.ContactId != ev.IdA || ev.B.ContactId != ev.IdB || ev.A.RegistryIndex < 0 || ev.B.RegistryIndex < 0)
                {
                    continue;
                }

                Notify(ev.A, ev.B);
                if (ev.B.RegistryIndex >= 0 && ev.A.RegistryIndex >= 0)
                {
                    Notify(ev.B, ev.A);
                }
            }
        }
        finally
        {
            _enters.Clear();
            _dispatching = false;
        }
    }

    private void Notify(Collider self, Collider other)
    {
        var obj = self.Object;
        NotifyObject(obj, other);
        int i = self.RegistryIndex;
        var body = i >= 0 ? _registry.Bodies[i] : null;
        if (body is not null && body.Object != obj && !body.IsDestroyed)
        {
            NotifyObject(body.Object, other);
        }
    }

    private static void NotifyObject(SceneObject obj, Collider other)
    {
        var comps = obj.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.IsActiveAndEnabled)
            {
                c.OnTriggerEnter(other);
            }
        }
    }

    private readonly record struct ContactEvent(Collider A, Collider B, int IdA, int IdB);

    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public bool Equals(long x, long y) => x == y;

        // Fibonacci hashing: the high bits of the product mix both ids.
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
