namespace Dashline.Engine.Physics;

/// <summary>
/// A capsule volume along one local axis: total <see cref="Height"/> includes both round caps (a height below twice
/// the radius gives a sphere). The axis length scales with that axis of the world scale, the radius with the larger of
/// the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Total height in local units, caps included (default 2).</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction { get; set; } = 1;

    /// <inheritdoc />
    public override ColliderShape Shape => ColliderShape.Capsule;
}
