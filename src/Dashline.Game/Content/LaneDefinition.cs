using System.Numerics;

namespace Dashline.Game.Content;

/// <summary>
/// A race path. Either <see cref="Offset"/> (the usual case: the course shifted sideways, so lanes stay parallel)
/// or explicit <see cref="ControlPoints"/> is given.
/// </summary>
public sealed class LaneDefinition
{
    /// <summary>The path's scene object name; never "Event Path".</summary>
    public required string Name { get; set; }

    /// <summary>Sideways shift from the course centre line, positive to the right of the direction of travel.</summary>
    public float? Offset { get; set; }

    /// <summary>Explicit world control points instead of an offset.</summary>
    public List<Vector3>? ControlPoints { get; set; }
}
