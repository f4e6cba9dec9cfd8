using System.Numerics;

namespace Dashline.Engine.Raylib;

/// <summary>Where the frame is seen from: a pose and a vertical field of view in degrees.</summary>
internal readonly struct CameraView
{
    public CameraView(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView, float near, float far)
    {
        Near = near > 0f ? near : 0.1f;
        Far = far > Near ? far : Near + 1000f;
        Position = position;
        Forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Forward, up);
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(Forward, Vector3.UnitZ);
        }

        Right = Vector3.Normalize(right);
        Up = Vector3.Normalize(Vector3.Cross(Right, Forward));
        FieldOfView = Math.Clamp(fieldOfView, 1f, 170f);
    }

    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    public Vector3 Right { get; }

    public float FieldOfView { get; }

    /// <summary>Near clipping distance.</summary>
    public float Near { get; }

    /// <summary>Far clipping distance.</summary>
    public float Far { get; }

    /// <summary>The rotation whose -Z is <see cref="Forward"/> and +Y is <see cref="Up"/> (billboards face the camera with it).</summary>
    public Quaternion Rotation
    {
        get
        {
            var m = new Matrix4x4(
                Right.X, Right.Y, Right.Z, 0,
                Up.X, Up.Y, Up.Z, 0,
                -Forward.X, -Forward.Y, -Forward.Z, 0,
                0, 0, 0, 1);
            return Quaternion.CreateFromRotationMatrix(m);
        }
    }

    /// <summary>A view from a world matrix (translation = position, -Z = forward, +Y = up).</summary>
    public static CameraView FromMatrix(in Matrix4x4 world, float fieldOfView, float near, float far)
    {
        var forward = -new Vector3(world.M31, world.M32, world.M33);
        var up = new Vector3(world.M21, world.M22, world.M23);
        if (forward.LengthSquared() < 1e-12f)
        {
            forward = -Vector3.UnitZ;
        }

        return new CameraView(world.Translation, forward, up.LengthSquared() < 1e-12f ? Vector3.UnitY : up, fieldOfView, near, far);
    }
}
