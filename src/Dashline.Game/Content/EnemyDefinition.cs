namespace Dashline.Game.Content;

/// <summary>An AI runner template.</summary>
public sealed class EnemyDefinition
{
    /// <summary>Template name (the race manager renames copies).</summary>
    public required string Name { get; set; }

    /// <summary>Skin colour "#RRGGBB".</summary>
    public required string Skin { get; set; }

    /// <summary>Configured top speed; each copy runs at 0.8 to 1.0 of it.</summary>
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Fraction of the speed gap closed per physics step.</summary>
    public float Acceleration { get; set; } = 0.05f;

    /// <summary>Length of each look-ahead ray.</summary>
    public float SightDistance { get; set; } = 1.5f;
}
