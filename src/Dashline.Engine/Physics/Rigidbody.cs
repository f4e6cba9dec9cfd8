using System.Numerics;
using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// Marks an object (and the colliders on it and its children) as moving. Bodies are kinematic: nothing is pushed by the
/// physics; they move where they are told. <see cref="Position"/> and <see cref="Rotation"/> set the transform at once;
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> are applied at the next physics step, before contacts are found.
/// </summary>
public sealed class Rigidbody : Component, IRegistryEntry
{
    // The physics registry's slot (-1 while not taking part), read directly on the hot paths.
    internal int RegistryIndex = -1;
    internal bool HasPendingPosition;
    internal bool HasPendingRotation;
    internal Vector3 PendingPosition;
    internal Quaternion PendingRotation = Quaternion.Identity;

    /// <summary>Always kinematic in this engine; kept for callers that set it.</summary>
    public bool IsKinematic { get; set; } = true;

    /// <summary>The world position of the body's object; setting it moves the object at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            HasPendingPosition = false;
            Transform.Position = value;
        }
    }

    /// <summary>The world rotation of the body's object; setting it turns the object at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            HasPendingRotation = false;
            Transform.Rotation = value;
        }
    }

    /// <summary>Moves the object to <paramref name="position"/> (world) at the next physics step; the last call wins.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        HasPendingPosition = true;
    }

    /// <summary>Turns the object to <paramref name="rotation"/> (world) at the next physics step; the last call wins.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = rotation;
        HasPendingRotation = true;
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

    internal void ApplyPendingMoves()
    {
        if (HasPendingPosition)
        {
            HasPendingPosition = false;
            Transform.Position = PendingPosition;
        }

        if (HasPendingRotation)
        {
            HasPendingRotation = false;
            Transform.Rotation = PendingRotation;
        }
    }
}
