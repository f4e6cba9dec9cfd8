using System.Numerics;
using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// A physics volume on a scene object, placed by the object's world position, rotation and scale with
/// <see cref="Center"/> as a local offset. Trigger volumes report contacts through
/// <see cref="Component.OnTriggerEnter"/>; solid ones block rays (and report contacts with triggers).
/// A collider takes part in physics while it is enabled and its object active; disabling it ends its contacts.
/// </summary>
public abstract class Collider : Component, IRegistryEntry
{
    // The physics registry's slot (-1 while not taking part), read directly on the hot paths.
    internal int RegistryIndex = -1;
    internal int ContactId;

    // Where the physics last placed this volume and what from, kept while the collider is disabled (made at the first
    // disable), so a volume switched back on where it was goes straight back into the static grid.
    internal ParkedPlacement? Parked;

    // Grows on every change of a value the placement reads (centre, size, radius, height, axis).
    internal int ShapeVersion;

    // The static grid build this volume's entries belong to (0: in no static grid), and the last physics step that
    // moved it while static.
    internal int StaticBuild;
    internal int MovedStep;

    // For a volume with a body, the static volumes near it (as many as the physics says); for a static volume, the
    // listing pass that last counted it.
    internal Collider[] NearStatics = Array.Empty<Collider>();
    internal int NearStamp;
    private Vector3 _center;

    /// <summary>Only the engine's own volume kinds derive from this class.</summary>
    private protected Collider()
    {
    }

    /// <summary>True for a trigger volume (reports contacts, blocks nothing).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The volume's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeVersion++;
        }
    }

    /// <summary>The shape of this volume.</summary>
    public abstract ColliderShape Shape { get; }

    /// <summary>
    /// The rigid body that moves this collider: the first <see cref="Rigidbody"/> on its object or the nearest parent
    /// that has one, or null for a static volume.
    /// </summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Object.Transform; t is not null; t = t.Parent)
            {
                var rb = t.Object.GetComponent<Rigidbody>();
                if (rb is not null)
                {
                    return rb;
                }
            }

            return null;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => World.Physics.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <inheritdoc />
    int IRegistryEntry.RegistryIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }
}
