using System.Numerics;

namespace Dashline.Engine.Rendering;

/// <summary>One debug line segment in world space.</summary>
/// <param name="A">Start.</param>
/// <param name="B">End.</param>
/// <param name="Color">Colour.</param>
public readonly record struct DebugLine(Vector3 A, Vector3 B, Color Color);
