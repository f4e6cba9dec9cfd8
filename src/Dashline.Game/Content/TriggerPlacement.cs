using System.Numerics;

namespace Dashline.Game.Content;

/// <summary>A baked world placement: position and rotation as Euler angles in degrees (x, y, z).</summary>
public sealed class TriggerPlacement
{
    /// <summary>World position.</summary>
    public required Vector3 Position { get; set; }

    /// <summary>World rotation, Euler angles in degrees.</summary>
    public required Vector3 Rotation { get; set; }
}
