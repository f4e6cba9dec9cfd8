namespace Dashline.Engine.Physics;

/// <summary>A sphere volume; its radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <inheritdoc />
    public override ColliderShape Shape => ColliderShape.Sphere;
}
