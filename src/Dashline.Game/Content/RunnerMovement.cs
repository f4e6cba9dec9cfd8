namespace Dashline.Game.Content;

/// <summary>Top speed and easing of a runner.</summary>
public sealed class RunnerMovement
{
    /// <summary>Units per second.</summary>
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Fraction of the speed gap closed per physics step.</summary>
    public float Acceleration { get; set; } = 0.05f;
}
