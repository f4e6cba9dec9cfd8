using System.Numerics;

namespace Dashline.Engine.Rendering;

/// <summary>
/// The six planes of a perspective view, for skipping things that cannot be seen. A sphere is reported visible
/// when it touches the inside of every plane; the test is conservative near the corners (a sphere just outside a
/// corner may still count as visible), never the other way round.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(in Matrix4x4 m)
    {
        // Planes of a row-vector view-projection matrix (Gribb and Hartmann), depth 0..1 as System.Numerics projects.
        _left = Normalize(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        _right = Normalize(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        _bottom = Normalize(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        _top = Normalize(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        _near = Normalize(m.M13, m.M23, m.M33, m.M43);
        _far = Normalize(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>
    /// The frustum of a camera at <paramref name="position"/> looking along <paramref name="forward"/> with
    /// <paramref name="up"/>, a vertical field of view in degrees, width / height <paramref name="aspect"/> and
    /// clipping distances.
    /// </summary>
    public static Frustum FromView(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect > 0f ? aspect : 1f, MathF.Max(near, 1e-4f), MathF.Max(far, near + 1e-3f));
        return new Frustum(view * projection);
    }

    /// <summary>True when a sphere of <paramref name="radius"/> around <paramref name="center"/> may be in view.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        return Inside(_left, center, radius) && Inside(_right, center, radius) && Inside(_bottom, center, radius)
            && Inside(_top, center, radius) && Inside(_near, center, radius) && Inside(_far, center, radius);
    }

    private static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Normalize(float a, float b, float c, float d)
    {
        float l = MathF.Sqrt((a * a) + (b * b) + (c * c));
        return l > 1e-12f ? new Plane(a / l, b / l, c / l, d / l) : new Plane(0f, 0f, 0f, 1f);
    }
}
