namespace Dashline.Engine.Physics;

/// <summary>The kinds of collider volume.</summary>
public enum ColliderShape
{
    /// <summary>An oriented box (<see cref="BoxCollider"/>).</summary>
    Box,

    /// <summary>A sphere (<see cref="SphereCollider"/>).</summary>
    Sphere,

    /// <summary>A capsule: a segment swept by a radius (<see cref="CapsuleCollider"/>).</summary>
    Capsule,
}
