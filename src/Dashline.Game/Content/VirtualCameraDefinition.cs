using System.Numerics;

namespace Dashline.Game.Content;

/// <summary>
/// One virtual camera. <see cref="Offset"/> is in the frame of what it films: x right, y up, z behind (the engine's
/// forward is -Z).
/// </summary>
public sealed class VirtualCameraDefinition
{
    /// <summary>Offset from the target in the target's frame.</summary>
    public required Vector3 Offset { get; set; }

    /// <summary>Follow damping in seconds (0 follows rigidly).</summary>
    public float Damping { get; set; } = 0.25f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;
}
