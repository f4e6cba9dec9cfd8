using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>An oriented box volume: <see cref="Size"/> along the object's local axes, scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local space (default 1 × 1 × 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeVersion++;
        }
    }

    /// <inheritdoc />
    public override ColliderShape Shape => ColliderShape.Box;
}
