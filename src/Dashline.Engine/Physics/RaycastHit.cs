using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>The nearest volume a ray met.</summary>
public struct RaycastHit
{
    /// <summary>The volume hit.</summary>
    public Collider Collider;

    /// <summary>The world point where the ray entered the volume.</summary>
    public Vector3 Point;

    /// <summary>Distance from the ray origin to <see cref="Point"/>.</summary>
    public float Distance;
}
