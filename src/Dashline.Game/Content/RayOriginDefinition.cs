using System.Numerics;

namespace Dashline.Game.Content;

/// <summary>A look-ahead ray origin on an AI runner: a point in the runner's frame and a yaw (positive right).</summary>
public sealed class RayOriginDefinition
{
    /// <summary>Point in the runner's frame (x right, y up, z behind).</summary>
    public required Vector3 Position { get; set; }

    /// <summary>Degrees the ray turns away from straight ahead; positive to the right.</summary>
    public float Yaw { get; set; }
}
