using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>
/// A physics volume on a scene object. Trigger volumes report contacts through
/// <see cref="Component.OnTriggerEnter"/>; solid ones only block rays.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume (reports contacts, blocks nothing).</summary>
    public bool IsTrigger { get; set; }
}
