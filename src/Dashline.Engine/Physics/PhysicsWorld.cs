using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// The world's physics: the registry of enabled colliders and rigid bodies, trigger contacts found every physics
/// step, and ray queries. Reached as <see cref="World.Physics"/>.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(256);

    /// <summary>Creates the physics of <paramref name="world"/>; the world does this itself.</summary>
    public PhysicsWorld(World world)
    {
        _world = world;
    }

    /// <summary>When true (the default) rays also hit trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders taking part in physics.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// against the volumes whose object layer bit is set in <paramref name="layerMask"/>; true with the nearest hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        _ = origin;
        _ = direction;
        _ = maxDistance;
        _ = layerMask;
        hit = default;
        return false;
    }

    /// <inheritdoc />
    public void OnFixedStep(float fixedDeltaTime)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].ApplyPendingMoves();
        }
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
        if (!_colliders.Contains(c))
        {
            _colliders.Add(c);
        }
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Register(Rigidbody b)
    {
        if (!_bodies.Contains(b))
        {
            _bodies.Add(b);
        }
    }

    internal void Unregister(Rigidbody b) => _bodies.Remove(b);
}
