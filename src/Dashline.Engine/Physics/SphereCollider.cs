namespace Dashline.Engine.Physics;

/// <summary>A sphere volume; its radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
        }
    }

    /// <inheritdoc />
    public override ColliderShape Shape => ColliderShape.Sphere;
}
