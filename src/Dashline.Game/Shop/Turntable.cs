using System.Numerics;
using Dashline.Engine.Scenes;

/// <summary>Turns its object slowly about the vertical, on real time (a preview stand keeps turning in a paused game).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second; positive turns left seen from above.</summary>
    public float degreesPerSecond = 24f;

    /// <inheritdoc />
    protected override void Update()
    {
        float step = degreesPerSecond * (MathF.PI / 180f) * Time.UnscaledDeltaTime;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, step) * Transform.LocalRotation);
    }
}
