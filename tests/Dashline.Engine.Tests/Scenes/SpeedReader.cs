using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

/// <summary>A component with a field a builder sets and that its creation step reads; it has no updates.</summary>
public sealed class SpeedReader : Component
{
    public float Speed { get; set; }

    public float SpeedSeenInAwake { get; private set; } = float.NaN;

    protected internal override void Awake() => SpeedSeenInAwake = Speed;
}
