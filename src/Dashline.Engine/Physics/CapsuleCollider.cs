namespace Dashline.Engine.Physics;

/// <summary>
/// A capsule volume along one local axis: total <see cref="Height"/> includes both round caps (a height below twice
/// the radius gives a sphere). The axis length scales with that axis of the world scale, the radius with the larger of
/// the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>Total height in local units, caps included (default 2).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeVersion++;
        }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeVersion++;
        }
    }

    /// <inheritdoc />
    public override ColliderShape Shape => ColliderShape.Capsule;
}
