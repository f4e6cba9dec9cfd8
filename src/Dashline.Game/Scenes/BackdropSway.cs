using System.Numerics;
using Dashline.Engine.Scenes;

/// <summary>
/// A slow drift of a menu camera about its resting place, so the backdrop breathes: a gentle figure of eight a few
/// centimetres wide, on real time. It never strays from <see cref="home"/> by more than <see cref="amplitude"/>.
/// </summary>
public sealed class BackdropSway : Component
{
    /// <summary>The resting place.</summary>
    public Vector3 home;

    /// <summary>How far it drifts, per axis.</summary>
    public Vector3 amplitude = new(0.35f, 0.12f, 0.2f);

    /// <summary>Seconds of one full drift.</summary>
    public float period = 14f;

    /// <inheritdoc />
    protected override void Update()
    {
        float a = (float)(Time.UnscaledTime * (MathF.Tau / period));
        Transform.Position = home + new Vector3(MathF.Sin(a) * amplitude.X, MathF.Sin(a * 2f) * amplitude.Y, MathF.Cos(a) * amplitude.Z);
    }
}
