namespace Dashline.Game.Content;

/// <summary>
/// A named obstacle shape. <see cref="Type"/> "bar": a red and white striped bar, <see cref="Length"/> long, turning
/// about its middle on a post, <see cref="Height"/> above the track. "arm": the same bar turning about one end (set
/// its post at the track's edge). "spikes": one steel spike trap per lane on a dark plate <see cref="Width"/> wide and
/// <see cref="Depth"/> deep.
/// </summary>
public sealed class ObstacleKind
{
    /// <summary>"bar", "arm" or "spikes".</summary>
    public required string Type { get; set; }

    /// <summary>Bar and arm: full length of the bar.</summary>
    public float Length { get; set; } = 8f;

    /// <summary>Bar and arm: height of the bar's centre above the track.</summary>
    public float Height { get; set; } = 0.8f;

    /// <summary>Bar and arm: thickness of the bar.</summary>
    public float Thickness { get; set; } = 0.35f;

    /// <summary>Spikes: width of one lane's plate.</summary>
    public float Width { get; set; } = 1.8f;

    /// <summary>Spikes: depth of the plate along the course.</summary>
    public float Depth { get; set; } = 1.6f;
}
