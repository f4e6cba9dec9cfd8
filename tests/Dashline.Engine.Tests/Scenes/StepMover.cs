using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

/// <summary>Moves its object one unit along +X every physics step.</summary>
public sealed class StepMover : Component
{
    protected internal override void FixedUpdate() => Transform.LocalPosition += Vector3.UnitX;
}
