using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// The world's physics, reached as <see cref="World.Physics"/>: the registry of enabled colliders and rigid bodies,
/// trigger contacts found every physics step, and ray queries.
/// <para>
/// Each physics step (after the components' physics-step updates) it applies the bodies' pending
/// <see cref="Rigidbody.MovePosition"/>/<see cref="Rigidbody.MoveRotation"/>, places again every volume whose transform
/// (or a parent's) or shape changed since it was last placed, and finds the touching pairs. Volumes without a rigid
/// body that stay where they are live in a static hash grid, built once and rebuilt only when volumes come or have
/// moved; each volume with a body keeps the list of static volumes near it and looks at those alone while it stays
/// near. Volumes moved by a body, and static ones moved in the last half second, are paired with each other one by
/// one while they are few and through a hash grid rebuilt every step when they are many; volumes too large for a grid
/// are tested against everything. A pair counts when at least one side is a trigger, at least one side has a
/// <see cref="Rigidbody"/> on its object or a parent, the two are not moved by the same body, and their layers
/// collide; pairs of two volumes without a body are never tested. A new contact calls
/// <see cref="Component.OnTriggerEnter"/> on every enabled component of each side's object, and also of the object of
/// the side's rigid body when that is a parent; it is reported again only after the pair has separated (or one side was
/// disabled) for a step. Contacts that begin in the same step are reported in the order their volumes were enabled
/// (by the earlier-enabled volume of each pair, then the other). A step allocates nothing once the lists have grown
/// to the crowd's size.
/// </para>
/// <para>
/// Queries see the volumes where the last physics step placed them; a collider enabled or disabled since, or a call
/// to <see cref="SyncTransforms"/>, refreshes every volume first. Of two volumes a ray enters at exactly the same
/// distance, the one registered first wins.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private readonly int[] _layerCollisions = new int[32];
    private readonly VolumeRegistry _registry = new();
    private readonly BroadPhase _broad;
    private readonly ContactTracker _contacts;
    private readonly RayCaster _rays;
    private int _step;
    private bool _stale = true;
    private long _queryVersion;

    /// <summary>Creates the physics of <paramref name="world"/>; the world does this itself.</summary>
    public PhysicsWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Array.Fill(_layerCollisions, -1);
        _broad = new BroadPhase(_registry, _layerCollisions);
        _contacts = new ContactTracker(_registry);
        _rays = new RayCaster(_registry, _broad);
    }

    /// <summary>When true (the default) rays also hit trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Edge of a broad-phase grid cell in world units (default 2.5): about twice the size of the common moving volume.
    /// Volumes covering more than 64 cells are tested against everything instead.
    /// </summary>
    public float CellSize
    {
        get => _broad.CellSize;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A grid cell needs a size above 0.");
            }

            _broad.CellSize = value;
            _stale = true;
        }
    }

    /// <summary>Number of colliders taking part in physics (enabled, on active objects).</summary>
    public int ColliderCount => _registry.Count;

    /// <summary>Number of touching pairs after the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>The broad phase, for tests and benchmarks (its strategy threshold and work counters).</summary>
    internal BroadPhase BroadPhase => _broad;

    /// <summary>The contact tracker, for tests (its work counter).</summary>
    internal ContactTracker Contacts => _contacts;

    /// <summary>The ray queries, for tests (their work counter).</summary>
    internal RayCaster Rays => _rays;

    /// <summary>Makes volumes on layers <paramref name="layerA"/> and <paramref name="layerB"/> ignore each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            throw new ArgumentOutOfRangeException(ignore ? nameof(layerA) : nameof(layerB), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1 << layerB);
            _layerCollisions[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1 << layerB;
            _layerCollisions[layerB] |= 1 << layerA;
        }
    }

    /// <summary>True unless <see cref="IgnoreLayerCollision"/> made the two layers ignore each other.</summary>
    public bool GetLayerCollision(int layerA, int layerB) => (_layerCollisions[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) up to
    /// <paramref name="maxDistance"/> against the volumes whose object layer bit is set in <paramref name="layerMask"/>:
    /// solid ones, and triggers when <see cref="QueriesHitTriggers"/>. A volume that contains the origin is not hit.
    /// True with the nearest hit. Allocates nothing, and ends quickly for any finite origin, however far away.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        if (_stale)
        {
            SyncTransforms();
        }

        var dir = direction / len;
        int best = _rays.Cast(origin, dir, maxDistance, layerMask, QueriesHitTriggers, out float distance);
        if (best < 0)
        {
            return false;
        }

        hit.Collider = _registry.Colliders[best];
        hit.Distance = distance;
        hit.Point = origin + (dir * distance);
        return true;
    }

    /// <summary>The same ray against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>Places every volume from its object's current transform, for queries made between physics steps.</summary>
    public void SyncTransforms()
    {
        _broad.Refresh(_step);
        _stale = false;
        _queryVersion++;
    }

    /// <summary>
    /// Where the volumes stand for queries: while it keeps its value, the same ray gives the same answer, so a caller
    /// may keep an answer instead of asking again. It changes with every physics step and every placing of the
    /// volumes between steps; −1 while a volume that joined or left is not taken in yet (the next query takes it in).
    /// </summary>
    public long QueryVersion => _stale ? -1 : _queryVersion;

    /// <inheritdoc />
    public void OnFixedStep(float fixedDeltaTime)
    {
        var bodies = _registry.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies.Items[i].ApplyPendingMoves();
        }

        SyncTransforms();
        _step++;
        _contacts.BeginStep(_step);
        _broad.FindPairs(_contacts);
        _contacts.EndStep();
    }

    /// <inheritdoc />
    public void OnFrame(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnLateFrame(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnSceneUnloading()
    {
    }

    internal void Register(Collider c)
    {
        if (_registry.Add(c))
        {
            _broad.OnAdded(c);
            _stale = true;
        }
    }

    internal void Unregister(Collider c)
    {
        if (_registry.Remove(c))
        {
            _broad.OnRemoved(c);
            _stale = true;
        }
    }

    internal void Register(Rigidbody b) => _registry.Add(b);

    internal void Unregister(Rigidbody b) => _registry.Remove(b);

    /// <summary>The placed volume of registered collider <paramref name="index"/>, for tests.</summary>
    internal ShapeData ShapeAt(int index) => _registry.Shapes[index];

    /// <summary>Registered collider <paramref name="index"/>, for tests.</summary>
    internal Collider ColliderAt(int index) => _registry.Colliders[index];
}
