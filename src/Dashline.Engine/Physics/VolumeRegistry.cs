using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// The physics' registry: the enabled colliders and, by the same index, their placed shapes, the bodies that move
/// them, their ray stamps and the rest of what is kept per volume; and the enabled rigid bodies. Removal moves the
/// last volume into the freed index, so every array stays dense. A collider's placement is parked on it while it is
/// disabled and comes back with it.
/// </summary>
internal sealed class VolumeRegistry
{
    private const int InitialVolumes = 256;

    private readonly SwapRemoveRegistry<Collider> _colliders = new(InitialVolumes);
    private readonly SwapRemoveRegistry<Rigidbody> _bodies = new(InitialVolumes);
    private int _nextContactId;

    /// <summary>The placed volume of each registered collider.</summary>
    public ShapeData[] Shapes = new ShapeData[InitialVolumes];

    /// <summary>The rigid body moving each registered collider (null: static), as last looked up.</summary>
    public Rigidbody?[] Bodies = new Rigidbody?[InitialVolumes];

    /// <summary>The last ray query that tested each volume.</summary>
    public int[] RayStamps = new int[InitialVolumes];

    /// <summary>What each volume was placed from and where its body was looked up.</summary>
    public VolumeSlot[] Slots = new VolumeSlot[InitialVolumes];

    /// <summary>The list of nearby static volumes of each volume with a body.</summary>
    public NearList[] NearLists = new NearList[InitialVolumes];

    /// <summary>True when a body came or went since the volumes' bodies were last looked up.</summary>
    public bool BodiesChanged = true;

    /// <summary>Number of registered colliders.</summary>
    public int Count => _colliders.Count;

    /// <summary>The registered colliders, 0 to <see cref="Count"/> − 1.</summary>
    public Collider[] Colliders => _colliders.Items;

    /// <summary>The enabled rigid bodies.</summary>
    public SwapRemoveRegistry<Rigidbody> RigidBodies => _bodies;

    /// <summary>The enabled rigid body on the object of <paramref name="t"/> or its nearest parent with one.</summary>
    public static Rigidbody? FindBody(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.RegistryIndex >= 0)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Lists <paramref name="c"/> with its parked placement and a fresh contact id; false when it is listed already.</summary>
    public bool Add(Collider c)
    {
        if (!_colliders.Add(c))
        {
            return false;
        }

        if (_colliders.Capacity > Shapes.Length)
        {
            int n = _colliders.Capacity;
            Array.Resize(ref Shapes, n);
            Array.Resize(ref Bodies, n);
            Array.Resize(ref RayStamps, n);
            Array.Resize(ref Slots, n);
            Array.Resize(ref NearLists, n);
        }

        // A fresh contact id per enable: contacts of an earlier enable can never be mistaken for this one's.
        int i = c.RegistryIndex;
        c.ContactId = ++_nextContactId;
        Shapes[i] = c.Parked?.Shape ?? default;
        Slots[i] = new VolumeSlot { From = c.Parked?.From ?? default };
        NearLists[i] = default;
        Bodies[i] = null;
        RayStamps[i] = 0;
        return true;
    }

    /// <summary>Takes <paramref name="c"/> out, parking its placement on it; false when it was not listed.</summary>
    public bool Remove(Collider c)
    {
        int i = c.RegistryIndex;
        if (i < 0)
        {
            return false;
        }

        var parked = c.Parked ??= new ParkedPlacement();
        parked.Shape = Shapes[i];
        parked.From = Slots[i].From;
        int hole = _colliders.Remove(c);
        int last = _colliders.Count;
        if (hole >= 0 && hole != last)
        {
            Shapes[hole] = Shapes[last];
            Bodies[hole] = Bodies[last];
            RayStamps[hole] = RayStamps[last];
            Slots[hole] = Slots[last];
            NearLists[hole] = NearLists[last];
        }

        Bodies[last] = null;
        Slots[last].AttachedFrom = null;
        return hole >= 0;
    }

    /// <summary>Lists an enabled rigid body.</summary>
    public void Add(Rigidbody b)
    {
        if (_bodies.Add(b))
        {
            BodiesChanged = true;
        }
    }

    /// <summary>Takes a disabled rigid body out.</summary>
    public void Remove(Rigidbody b)
    {
        if (_bodies.Remove(b) >= 0)
        {
            BodiesChanged = true;
        }
    }
}
