using Dashline.Engine.Scenes;

namespace Dashline.Bench;

/// <summary>A component with the smallest real frame and physics-step updates: each reads the clock and keeps a sum.</summary>
public sealed class UpdatingComponent : Component
{
    /// <summary>Sum of the frame times seen, so the updates cannot be optimised away.</summary>
    public float FrameSum { get; private set; }

    /// <summary>Sum of the physics-step times seen.</summary>
    public float StepSum { get; private set; }

    /// <inheritdoc />
    protected internal override void Update() => FrameSum += Time.DeltaTime;

    /// <inheritdoc />
    protected internal override void FixedUpdate() => StepSum += Time.DeltaTime;
}
