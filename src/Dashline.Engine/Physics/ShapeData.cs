using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>A collider's world-space volume, placed again whenever its transform or shape changed.</summary>
internal struct ShapeData
{
    public ColliderShape Kind;
    public bool Trigger;
    public int Layer;
    public int ContactId;

    /// <summary>World centre (box, sphere) or segment midpoint (capsule).</summary>
    public Vector3 Center;

    /// <summary>Unit world axes of a box.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 Half;

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius;

    /// <summary>Ends of a capsule's inner segment.</summary>
    public Vector3 P0;
    public Vector3 P1;

    /// <summary>World bounding box.</summary>
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>True for a volume too big for the grid, tested against everything instead.</summary>
    public bool Large;

    /// <summary>Number of grid cells covered (0 for a large volume).</summary>
    public int CellCount;

    /// <summary>The range of grid cells covered (inclusive).</summary>
    public int CellX0;
    public int CellY0;
    public int CellZ0;
    public int CellX1;
    public int CellY1;
    public int CellZ1;

    /// <summary>Places the volume of <paramref name="c"/> by its object's world matrix <paramref name="m"/> (cells not set).</summary>
    public static void Place(Collider c, in Matrix4x4 m, ref ShapeData s)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length();
        float sy = ry.Length();
        float sz = rz.Length();
        var ax = sx > 1e-12f ? rx / sx : Vector3.UnitX;
        var ay = sy > 1e-12f ? ry / sy : Vector3.UnitY;
        var az = sz > 1e-12f ? rz / sz : Vector3.UnitZ;
        s.Center = Vector3.Transform(c.Center, m);
        switch (c)
        {
            case BoxCollider box:
                {
                    s.Kind = ColliderShape.Box;
                    s.AxisX = ax;
                    s.AxisY = ay;
                    s.AxisZ = az;
                    var size = box.Size;
                    s.Half = new Vector3(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy, MathF.Abs(size.Z) * sz) * 0.5f;
                    var e = (Vector3.Abs(ax) * s.Half.X) + (Vector3.Abs(ay) * s.Half.Y) + (Vector3.Abs(az) * s.Half.Z);
                    s.Min = s.Center - e;
                    s.Max = s.Center + e;
                    break;
                }

            case SphereCollider sphere:
                {
                    s.Kind = ColliderShape.Sphere;
                    s.Radius = MathF.Abs(sphere.Radius) * MathF.Max(sx, MathF.Max(sy, sz));
                    var e = new Vector3(s.Radius);
                    s.Min = s.Center - e;
                    s.Max = s.Center + e;
                    break;
                }

            case CapsuleCollider capsule:
                {
                    s.Kind = ColliderShape.Capsule;
                    Vector3 axis;
                    float along;
                    float across;
                    switch (capsule.Direction)
                    {
                        case 0:
                            axis = ax;
                            along = sx;
                            across = MathF.Max(sy, sz);
                            break;
                        case 2:
                            axis = az;
                            along = sz;
                            across = MathF.Max(sx, sy);
                            break;
                        default:
                            axis = ay;
                            along = sy;
                            across = MathF.Max(sx, sz);
                            break;
                    }

                    s.Radius = MathF.Abs(capsule.Radius) * across;
                    float halfSegment = MathF.Max(0f, (MathF.Abs(capsule.Height) * along * 0.5f) - s.Radius);
                    s.P0 = s.Center - (axis * halfSegment);
                    s.P1 = s.Center + (axis * halfSegment);
                    var e = new Vector3(s.Radius);
                    s.Min = Vector3.Min(s.P0, s.P1) - e;
                    s.Max = Vector3.Max(s.P0, s.P1) + e;
                    break;
                }

            default:
                throw new NotSupportedException($"Unknown collider type {c.GetType().Name}.");
        }
    }
}
