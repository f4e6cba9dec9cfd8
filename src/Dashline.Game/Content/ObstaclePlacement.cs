using System.Text.Json.Serialization;

namespace Dashline.Game.Content;

/// <summary>
/// One obstacle on the course. Bars turn continuously at <see cref="Speed"/> degrees per second, or, with
/// <see cref="Durable"/>, in steps of <see cref="Durableangle"/> degrees taking <see cref="RotateTime"/> seconds
/// each (then a 1 s pause). Spike traps switch every <see cref="AttackTime"/> seconds starting after
/// <see cref="BeginAt"/> × <see cref="AttackTime"/>; each further lane adds <see cref="PhaseStep"/> to the phase.
/// </summary>
public sealed class ObstaclePlacement
{
    /// <summary>Name of an entry of <see cref="LevelFile.ObstacleKinds"/>.</summary>
    public required string Kind { get; set; }

    /// <summary>Distance along the course.</summary>
    public required float At { get; set; }

    /// <summary>Bar: sideways shift of the post from the centre line (positive right).</summary>
    public float Offset { get; set; }

    /// <summary>Bar: yaw of the bar at the start in degrees; 0 lies across the track.</summary>
    public float StartAngle { get; set; }

    /// <summary>Bar, continuous: degrees per second; negative turns the other way.</summary>
    public float Speed { get; set; } = 40f;

    /// <summary>Bar: true for stepped turning.</summary>
    public bool Durable { get; set; }

    /// <summary>Bar, stepped: degrees per step; negative turns the other way.</summary>
    [JsonPropertyName("durableangle")]
    public int Durableangle { get; set; } = 90;

    /// <summary>Bar, stepped: whole seconds per step.</summary>
    public int RotateTime { get; set; } = 2;

    /// <summary>Spikes: seconds between two changes.</summary>
    public float AttackTime { get; set; } = 2f;

    /// <summary>Spikes: phase of the first lane, 0 to 1.</summary>
    public float BeginAt { get; set; }

    /// <summary>Spikes: phase added per lane (wrapped into 0 to 1).</summary>
    public float PhaseStep { get; set; }

    /// <summary>Spikes: the lanes (indices into <see cref="LevelFile.Lanes"/>) that get a trap; all when absent.</summary>
    public List<int>? Lanes { get; set; }
}
