using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Bench.Physics;

/// <summary>A stand-in runner: counts the obstacles it touches, as the game's runner reacts to them.</summary>
public sealed class CrowdRunner : Component
{
    /// <summary>Distance travelled along the path.</summary>
    public float Distance;

    /// <summary>Sideways offset from the path.</summary>
    public float Offset;

    /// <summary>Speed along the path in units per second.</summary>
    public float Speed;

    /// <summary>Obstacle contacts so far.</summary>
    public int Hits;

    /// <inheritdoc />
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag("Obstacle"))
        {
            Hits++;
        }
    }
}
