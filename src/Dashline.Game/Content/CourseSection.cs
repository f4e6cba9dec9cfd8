namespace Dashline.Game.Content;

/// <summary>
/// One piece of the course. Exactly one of <see cref="Straight"/>, <see cref="Turn"/>, <see cref="Ramp"/>,
/// <see cref="Gap"/> or <see cref="Climb"/> is set.
/// </summary>
public sealed class CourseSection
{
    /// <summary>A straight of this length.</summary>
    public float? Straight { get; set; }

    /// <summary>A turn by this many degrees (positive left) on an arc of <see cref="Radius"/>.</summary>
    public float? Turn { get; set; }

    /// <summary>The radius of a <see cref="Turn"/>, measured at the centre line.</summary>
    public float? Radius { get; set; }

    /// <summary>A straight slope of this horizontal length that rises by <see cref="Rise"/> (negative goes down).</summary>
    public float? Ramp { get; set; }

    /// <summary>The height change of a <see cref="Ramp"/>.</summary>
    public float? Rise { get; set; }

    /// <summary>A hole in the platforms of this length, crossed with a jump volume placed just before it.</summary>
    public float? Gap { get; set; }

    /// <summary>A wall of this height climbed with a ladder (foot volume before it, top volume after it).</summary>
    public float? Climb { get; set; }
}
