using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Paths;

/// <summary>
/// A smooth path through <see cref="ControlPoints"/> (local to the object), sampled into evenly spaced vertices.
/// Lookups are in world space and use the object's current transform.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>The points the path passes through, in the object's local space. Call <see cref="NotifyEdited"/> after changing them.</summary>
    public List<Vector3> ControlPoints { get; } = new();

    /// <summary>True when the path runs from the last point back to the first.</summary>
    public bool Closed { get; set; }

    /// <summary>Distance between sampled vertices, in local units.</summary>
    public float Spacing { get; set; } = 0.2f;

    /// <summary>Raised after <see cref="NotifyEdited"/> rebuilt the path.</summary>
    public event Action? Edited;

    /// <summary>Total length in world units.</summary>
    public float Length => 0f;

    /// <summary>The world point at <paramref name="distance"/> along the path.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) => throw new NotImplementedException();

    /// <summary>The world rotation facing along the path at <paramref name="distance"/> (forward = -Z, world up).</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) => throw new NotImplementedException();

    /// <summary>The unit world direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) => throw new NotImplementedException();

    /// <summary>The distance along the path of the path point closest to <paramref name="worldPoint"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint) => throw new NotImplementedException();

    /// <summary>Rebuilds the sampled path from the control points and raises <see cref="Edited"/>.</summary>
    public void NotifyEdited() => Edited?.Invoke();
}
