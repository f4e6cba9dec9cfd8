using System.Numerics;

namespace Dashline.Game.Content;

/// <summary>
/// The course: a centre line drawn like a turtle from <see cref="Start"/>, heading <see cref="Heading"/> degrees
/// (0 runs toward -Z, positive turns left), through <see cref="Sections"/> in order.
/// </summary>
public sealed class LevelCourse
{
    /// <summary>World position of the start line's centre (distance 0).</summary>
    public Vector3 Start { get; set; }

    /// <summary>Initial heading in degrees about the up axis; 0 runs toward -Z, positive turns left.</summary>
    public float Heading { get; set; }

    /// <summary>The pieces of the course, at least one.</summary>
    public required List<CourseSection> Sections { get; set; }
}
