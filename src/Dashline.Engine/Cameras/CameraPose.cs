using System.Numerics;

namespace Dashline.Engine.Cameras;

/// <summary>Where a camera is, which way it looks and how wide (vertical field of view in degrees).</summary>
/// <param name="Position">World position.</param>
/// <param name="Rotation">World rotation; the camera looks along its forward (-Z).</param>
/// <param name="FieldOfView">Vertical field of view in degrees.</param>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (t clamped to [0, 1]).</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t));
    }
}
